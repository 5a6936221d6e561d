namespace Duskport.Platform.Core;

/// <summary>
/// Told by a transform whenever its world position may have changed: its local position was set, it
/// was given another parent, or one of its parents moved, turned, scaled or was given another parent.
/// </summary>
internal interface ITransformWatcher
{
    void TransformMoved();
}
