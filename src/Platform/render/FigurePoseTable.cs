using Duskport.Platform.Animation;

namespace Duskport.Platform.Render;

/// <summary>
/// How one kind of figure turns its animation controller into the typed pose the renderer draws:
/// which bool, float, layer weight, loop, action or last trigger stands for which stance or action.
/// The game writes one table per kind of figure; <see cref="Check"/> fails at scene build when the
/// table names a parameter or action the controller does not have, so a rename cannot go unseen.
/// </summary>
public sealed class FigurePoseTable
{
    private readonly List<Row> _rows = [];

    public FigurePoseTable(string name) => Name = name;

    /// <summary>The kind of figure the table is for, as error messages name it.</summary>
    public string Name { get; }

    /// <summary>The stance holds while the bool parameter is true.</summary>
    public FigurePoseTable Bool(string parameter, FigureStance stance) => Add(new Row(RowKind.Bool, parameter, 0, 0f, stance, FigureAction.None));

    /// <summary>The stance holds while the float parameter is above the threshold.</summary>
    public FigurePoseTable FloatAbove(string parameter, float threshold, FigureStance stance) => Add(new Row(RowKind.Float, parameter, 0, threshold, stance, FigureAction.None));

    /// <summary>The stance holds while the weight of a controller layer is above the threshold.</summary>
    public FigurePoseTable LayerAbove(int layer, float threshold, FigureStance stance) => Add(new Row(RowKind.Layer, string.Empty, layer, threshold, stance, FigureAction.None));

    /// <summary>The stance holds while the controller plays the named loop.</summary>
    public FigurePoseTable Loop(string loop, FigureStance stance) => Add(new Row(RowKind.Loop, loop, 0, 0f, stance, FigureAction.None));

    /// <summary>The controller's action of this name is drawn as <paramref name="action"/>.</summary>
    public FigurePoseTable Action(string actionName, FigureAction action) => Add(new Row(RowKind.Action, actionName, 0, 0f, FigureStance.None, action));

    /// <summary>The stance holds from the named trigger until another trigger fires (a death that stays).</summary>
    public FigurePoseTable AfterTrigger(string trigger, FigureStance stance) => Add(new Row(RowKind.AfterTrigger, trigger, 0, 0f, stance, FigureAction.None));

    /// <summary>
    /// Throws when the table reads something <paramref name="controller"/> lacks: an undeclared
    /// parameter, an undefined action or trigger, a layer past the last.
    /// </summary>
    public void Check(AnimationController controller, string figure)
    {
        List<string>? missing = null;
        for (int i = 0; i < _rows.Count; i++)
        {
            Row r = _rows[i];
            bool ok = r.Kind switch
            {
                RowKind.Bool or RowKind.Float => controller.HasParameter(r.Name),
                RowKind.Action or RowKind.AfterTrigger => controller.HasAction(r.Name),
                RowKind.Layer => (uint)r.Layer < AnimationController.MaxLayers,
                _ => true,
            };
            if (!ok)
            {
                (missing ??= []).Add(r.Kind == RowKind.Layer ? "layer " + r.Layer : "\"" + r.Name + "\"");
            }
        }

        if (missing is not null)
        {
            throw new InvalidOperationException(
                $"The {Name} pose table of \"{figure}\" reads {string.Join(", ", missing)}, which its animation controller does not have. "
                + "Declare the parameter (or define the action) on the controller, or fix the name in the table.");
        }
    }

    /// <summary>
    /// Works out the pose from the controller's state this frame. The stance and action are worked out
    /// again only when the state they come from has changed since the marker last showed them.
    /// </summary>
    internal void Apply(AnimationController c, FigureMarker marker)
    {
        long stamp = c.PoseStamp;
        string loop = c.Loop;
        if (!ReferenceEquals(marker._posedFrom, c) || !ReferenceEquals(marker._posedBy, this) || marker._posedRows != _rows.Count
            || marker._posedStamp != stamp || !ReferenceEquals(marker._posedLoop, loop))
        {
            Read(c, out marker._posedStance, out marker._posedAction);
            marker._posedFrom = c;
            marker._posedBy = this;
            marker._posedRows = _rows.Count;
            marker._posedStamp = stamp;
            marker._posedLoop = loop;
        }

        FigureAction action = marker._posedAction;
        marker.Stance = marker._posedStance;
        marker.Action = action;
        marker.ActionProgress = action == FigureAction.None ? 0f : c.ActionProgress;
        marker.LoopPhase = c.LoopPhase;
    }

    private void Read(AnimationController c, out FigureStance stanceRead, out FigureAction actionRead)
    {
        FigureStance stance = FigureStance.None;
        FigureAction action = FigureAction.None;
        string current = c.CurrentAction?.Name ?? string.Empty;
        for (int i = 0; i < _rows.Count; i++)
        {
            Row r = _rows[i];
            switch (r.Kind)
            {
                case RowKind.Bool:
                    if (c.GetBool(r.Name))
                    {
                        stance |= r.Stance;
                    }

                    break;
                case RowKind.Float:
                    if (c.GetFloat(r.Name) > r.Threshold)
                    {
                        stance |= r.Stance;
                    }

                    break;
                case RowKind.Layer:
                    if (c.GetLayerWeight(r.Layer) > r.Threshold)
                    {
                        stance |= r.Stance;
                    }

                    break;
                case RowKind.Loop:
                    if (string.Equals(c.Loop, r.Name, StringComparison.Ordinal))
                    {
                        stance |= r.Stance;
                    }

                    break;
                case RowKind.Action:
                    if (string.Equals(current, r.Name, StringComparison.Ordinal))
                    {
                        action = r.Action;
                    }

                    break;
                case RowKind.AfterTrigger:
                    if (string.Equals(c.LastTrigger, r.Name, StringComparison.Ordinal))
                    {
                        stance |= r.Stance;
                    }

                    break;
            }
        }

        stanceRead = stance;
        actionRead = action;
    }

    private FigurePoseTable Add(Row row)
    {
        _rows.Add(row);
        return this;
    }

    private enum RowKind
    {
        Bool,
        Float,
        Layer,
        Loop,
        Action,
        AfterTrigger,
    }

    private readonly record struct Row(RowKind Kind, string Name, int Layer, float Threshold, FigureStance Stance, FigureAction Action);
}
