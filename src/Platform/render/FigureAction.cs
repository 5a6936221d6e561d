namespace Duskport.Platform.Render;

/// <summary>The one-shot movement a person's figure is playing, if any.</summary>
public enum FigureAction
{
    None,
    Punch,
    Kick,
    Roll,
    Jump,

    /// <summary>The fall to the ground; the figure stays down while its stance holds <see cref="FigureStance.Dead"/>.</summary>
    Death,
}
