/*
 * Keeps a click count, drives a health slider from the game clock and pauses through the shared
 * time scale; the slider, counter and panel are each optional and skipped when null.
 */
using Duskport.Platform.Core;
using Duskport.Platform.Overlay;
using Duskport.Platform.UI;

namespace Duskport.Desktop.Sandbox;

/// <summary>The sandbox's interface logic: a pulsing health bar, a click counter, the fade button and the pause panel.</summary>
internal sealed class SandboxHud : Behaviour
{
    public UISlider? Health;
    public UIText? Counter;
    public SceneObject? PausePanel;

    private int _clicks;

    public void CountClick()
    {
        _clicks++;
        if (Counter is not null)
        {
            Counter.Text = "Clicks: " + _clicks.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    public void Fade()
    {
        CountClick();
        StartSequence(FadeOutAndIn());
    }

    public void Pause()
    {
        PausePanel?.SetActive(true);
        GameTime.TimeScale = 0f;
    }

    public void Resume()
    {
        PausePanel?.SetActive(false);
        // Sets 1 outright; a different scale in force before Pause is not restored.
        GameTime.TimeScale = 1f;
    }

    protected override void OnUpdate()
    {
        if (Health is not null)
        {
            // Swings between 0.15 and 0.95, one cycle taking about 7.85 (2π / 0.8) of
            // GameTime.Time.
            Health.Value = 0.55f + (0.4f * MathF.Sin(GameTime.Time * 0.8f));
        }
    }

    private System.Collections.IEnumerator FadeOutAndIn()
    {
        ScreenFader? fader = ScreenFader.Instance;
        if (fader is null)
        {
            yield break;
        }

        fader.FadeOut(0.4f);
        // Longer than the 0.4 given to FadeOut, so the fade in starts only after that time has
        // passed.
        yield return Wait.Seconds(0.5f);
        fader.FadeIn(0.6f);
    }
}
