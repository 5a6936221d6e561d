using System.Numerics;
using Duskport.Platform.Core;
using Duskport.Platform.Render;
using Duskport.Platform.UI;

namespace Duskport.Game.Scenes.Cast;

/// <summary>
/// Shows an enemy's health slider as a small bar floating over its head, turned towards the camera:
/// the slider holds the value the enemy's health code sets, the two shapes draw it in the world.
/// The bar flashes white for a moment each time the value drops, so a hit is seen on the target.
/// </summary>
public sealed class WorldHealthBar : Behaviour
{
    public UISlider? Slider;

    public ShapeRenderer? Fill;

    public ShapeRenderer? Back;

    /// <summary>Width of the full bar, metres.</summary>
    public float Width = 1f;

    public float Height = 0.12f;

    /// <summary>Seconds the bar stays white after a hit.</summary>
    public float FlashTime = 0.15f;

    public Color FlashColor = Color.White;

    // The view every bar turns to this frame, looked up once a frame for all of them.
    private static World? _viewWorld;
    private static int _viewFrame = -1;
    private static Camera? _view;

    private float _last = float.NaN;
    private Vector3 _shown = new(float.NaN, 0f, 0f);
    private Camera? _turnedFor;
    private Vector3 _turnedFrom;
    private int _turnedVersion;
    private float _flashUntil = -1f;
    private Color _fillColor;
    private bool _flashing;

    /// <summary>The bar is showing its hit flash.</summary>
    public bool Flashing => _flashing;

    protected override void OnLateUpdate()
    {
        if (Slider == null || Fill == null)
        {
            return;
        }

        Flash(Slider.Value);
        float k = Mathx.Clamp01(Slider.Normalized);
        var shown = new Vector3(k, Width, Height);
        if (shown != _shown)
        {
            _shown = shown;
            Fill.Visible = k > 0.001f;
            Fill.Size = new Vector3(Width * k, Height, 0.02f);

            // Anchored at the left end, so the bar shrinks towards it.
            Fill.Offset = new Vector3(-Width * (1f - k) * 0.5f, 0f, -0.012f);
            if (Back != null)
            {
                Back.Size = new Vector3(Width + 0.06f, Height + 0.06f, 0.015f);
            }
        }

        Camera? view = CurrentView();
        if (view != null)
        {
            // The same view of a bar that has not moved since it was last turned stays as it is.
            Vector3 eye = view.Transform.Position;
            Transform bar = Transform;
            if (ReferenceEquals(view, _turnedFor) && eye == _turnedFrom && bar.Version == _turnedVersion)
            {
                return;
            }

            TurnTowards(bar, eye);
            _turnedFor = view;
            _turnedFrom = eye;
            _turnedVersion = bar.Version;
        }
    }

    private static void TurnTowards(Transform bar, Vector3 eye)
    {
        Vector3 toCamera = eye - bar.Position;
        toCamera.Y = 0f;
        if (toCamera.LengthSquared() > 1e-4f)
        {
            // The bar's front (its -Z side, where the fill sits) faces the camera.
            bar.Rotation = Rotations.LookRotation(-Vector3.Normalize(toCamera));
        }
    }

    private static Camera? CurrentView()
    {
        World world = World.Current;
        if (!ReferenceEquals(world, _viewWorld) || _viewFrame != GameTime.FrameCount)
        {
            _viewWorld = world;
            _viewFrame = GameTime.FrameCount;
            _view = Camera.Main;
        }

        return _view;
    }

    private void Flash(float value)
    {
        float now = GameTime.Time;
        if (!float.IsNaN(_last) && value < _last)
        {
            _flashUntil = now + FlashTime;
        }

        _last = value;
        bool on = now < _flashUntil;
        if (on == _flashing)
        {
            return;
        }

        if (on)
        {
            _fillColor = Fill!.Color;
            Fill.Color = FlashColor;
        }
        else
        {
            Fill!.Color = _fillColor;
        }

        _flashing = on;
    }
}
