using System.Globalization;
using Duskport.Game.Flow;
using Duskport.Platform.Core;
using Duskport.Platform.UI;

namespace Duskport.Game.Scenes.Hud;

/// <summary>
/// The small line under the chapter label that stays while a chapter runs: what to do now and how
/// many of the objective's targets are left. Text changes only when the objective or the count does.
/// </summary>
internal sealed class ObjectiveLine : Behaviour
{
    public UIText? text;

    public SceneObject? panel;

    private SceneObject? _objective;
    private int _left = -1;

    protected override void OnUpdate()
    {
        GameManager? game = GameManager.instance;
        SceneObject? objective = game != null && game.activeLevel != null && !game.dead ? game.activeObjective : null;
        if (objective == null || objective.IsDestroyed)
        {
            Show(false);
            _objective = null;
            return;
        }

        int left = objective.Transform.ChildCount;
        if (!ReferenceEquals(objective, _objective) || left != _left)
        {
            _objective = objective;
            _left = left;
            string what = Instruction(game!);
            if (text != null)
            {
                text.Text = left > 0 ? what + "  ·  " + left.ToString(CultureInfo.InvariantCulture) + " left" : what;
            }
        }

        Show(true);
    }

    /// <summary>The first sentence of the instruction for the current objective.</summary>
    private static string Instruction(GameManager game)
    {
        string[]? all = game.objInstructions;
        string line = all != null && (uint)game.objCount < (uint)all.Length ? all[game.objCount] : string.Empty;
        int stop = line.IndexOf(". ", StringComparison.Ordinal);
        return stop > 0 ? line[..stop] : line.TrimEnd('.');
    }

    private void Show(bool on)
    {
        if (panel != null && panel.ActiveSelf != on)
        {
            panel.SetActive(on);
        }
    }
}
