using Duskport.Platform.Core;
using Duskport.Platform.Overlay;

namespace Duskport.Game.Scenes.Hud;

/// <summary>Opens the scene from black: the screen fader starts dark and clears over the first moments.</summary>
public sealed class FadeInOnStart : Behaviour
{
    public float Seconds = 0.8f;

    protected override void OnCreate()
    {
        ScreenFader? fader = GetComponent<ScreenFader>();
        if (fader != null)
        {
            fader.SetAlpha(1f);
        }
    }

    protected override void OnStart()
    {
        ScreenFader? fader = GetComponent<ScreenFader>();
        if (fader != null)
        {
            fader.FadeIn(Seconds);
        }
    }
}
