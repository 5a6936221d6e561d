using Duskport.Platform.Core;

namespace Duskport.Platform.Overlay;

/// <summary>
/// The full-screen fade to and from black. Fading out darkens the screen, fading in clears it; both
/// run over a number of seconds of game time. The desktop draws <see cref="Alpha"/> over everything.
/// </summary>
public sealed class ScreenFader : Behaviour
{
    private float _from;
    private float _to;
    private float _duration;
    private float _elapsed;

    public static ScreenFader? Instance { get; private set; }

    public Color Color = Color.Black;

    /// <summary>Opacity of the fade, 0 clear to 1 black.</summary>
    public float Alpha { get; private set; }

    public bool IsFading => _elapsed < _duration;

    /// <summary>Clears the screen from black over the given seconds.</summary>
    public void FadeIn(float seconds) => Begin(Alpha, 0f, seconds);

    /// <summary>Darkens the screen to black over the given seconds.</summary>
    public void FadeOut(float seconds) => Begin(Alpha, 1f, seconds);

    public void SetAlpha(float alpha)
    {
        Alpha = Mathx.Clamp01(alpha);
        _duration = 0f;
        _elapsed = 0f;
    }

    protected override void OnCreate() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    protected override void OnUpdate()
    {
        if (_elapsed >= _duration)
        {
            return;
        }

        _elapsed += GameTime.DeltaTime;
        Alpha = Mathx.Lerp(_from, _to, _duration <= 0f ? 1f : _elapsed / _duration);
    }

    private void Begin(float from, float to, float seconds)
    {
        _from = from;
        _to = to;
        _duration = MathF.Max(0f, seconds);
        _elapsed = 0f;
        if (_duration <= 0f)
        {
            Alpha = to;
        }
    }
}
