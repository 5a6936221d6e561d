using Duskport.Platform.Core;
using Duskport.Platform.Services;
using Duskport.Platform.UI;

namespace Duskport.Game.Scenes.Hud;

/// <summary>
/// A small line at the top of the HUD that says, once per trouble, that progress cannot be saved
/// and why; the store keeps retrying behind it and the line goes after a few seconds.
/// </summary>
internal sealed class SaveNotice : Behaviour
{
    public const string Prefix = "Progress cannot be saved: ";

    public UIText? text;

    public SceneObject? panel;

    /// <summary>Seconds the notice stays (unscaled: it shows on the pause screen too).</summary>
    public float showFor = 6f;

    // The trouble last shown, for the whole program run: a chapter restart does not show it again.
    private static int _shown;

    private float _hideAt;

    static SaveNotice() => ProgramRun.Register(ResetStatics);

    private static void ResetStatics() => _shown = 0;

    protected override void OnUpdate()
    {
        int count = Preferences.SaveProblemCount;
        if (count != _shown && Preferences.SaveProblem.Length > 0)
        {
            _shown = count;
            Show();
        }
        else if (panel != null && panel.ActiveSelf && GameTime.UnscaledTime >= _hideAt)
        {
            panel.SetActive(false);
        }
    }

    private void Show()
    {
        if (text == null || panel == null)
        {
            return;
        }

        text.Text = Prefix + Preferences.SaveProblem;
        panel.SetActive(true);
        _hideAt = GameTime.UnscaledTime + showFor;
    }
}
