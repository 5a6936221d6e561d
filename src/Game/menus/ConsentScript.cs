using Duskport.Game.Flow;
using Duskport.Platform.Core;
using Duskport.Platform.Services;

namespace Duskport.Game.Menus;

/// <summary>
/// The first-run consent screen: shows its dialog (its first child) until the player accepts once,
/// then moves straight on. Either answer continues to the next scene; only Yes is remembered.
/// </summary>
public sealed class ConsentScript : Behaviour
{
    public int nextSceneIndex = 1;
    public string PrivacyPolicyLink = string.Empty;
    public string TermConditionsLink = string.Empty;
    public SceneObject? dialog;

    protected override void OnStart()
    {
        dialog = Transform.ChildCount > 0 ? Transform.GetChild(0).Owner : null;

        // With no dialog to ask in there is nothing to answer: go on as No does.
        if (ProgressKeys.GetInt(ProgressKeys.IsFirstTime) != 0 || dialog is null)
        {
            No();
            return;
        }

        dialog.SetActive(true);
    }

    public void Yes()
    {
        ProgressKeys.SetInt(ProgressKeys.IsFirstTime, 1);
        dialog?.SetActive(false);
        SceneManager.LoadScene(nextSceneIndex);
    }

    public void No()
    {
        dialog?.SetActive(false);
        SceneManager.LoadScene(nextSceneIndex);
    }

    public void openPrivacyPolicy() => ExternalLinks.Open(PrivacyPolicyLink);

    public void openTermPolicy() => ExternalLinks.Open(TermConditionsLink);
}
