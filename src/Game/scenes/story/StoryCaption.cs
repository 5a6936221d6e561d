using Duskport.Game.Flow;
using Duskport.Platform.Core;

namespace Duskport.Game.Scenes.Story;

/// <summary>Types a story scene's caption into the story text box while the scene plays.</summary>
public sealed class StoryCaption : Behaviour
{
    public string Caption = string.Empty;

    protected override void OnEnable()
    {
        UIManager? ui = UIManager.instance;
        if (ui == null || ui.storyTxtBox == null)
        {
            return;
        }

        // The typer appends; each scene starts its caption on a clean line.
        ui.storyTxtBox.Text = string.Empty;
        StartSequence(ui.TextTyper(Caption));
    }
}
