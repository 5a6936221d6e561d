using Duskport.Platform.Core;

namespace Duskport.Game.Scenes.Menus;

/// <summary>Hides its object a set time after it is shown (menu notices).</summary>
public sealed class AutoHide : Behaviour
{
    public float Seconds = 2f;

    private float _shownAt;

    protected override void OnEnable() => _shownAt = GameTime.UnscaledTime;

    protected override void OnUpdate()
    {
        if (GameTime.UnscaledTime - _shownAt >= Seconds)
        {
            Owner.SetActive(false);
        }
    }
}
