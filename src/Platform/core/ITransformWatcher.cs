namespace Duskport.Platform.Core;

/// <summary>
/// Told by a transform whenever its own world position may have changed: its local position was set,
/// or it was given another parent. A parent's own moves are not passed down, so a watcher trusts what
/// it is told only while the transform is a root.
/// </summary>
internal interface ITransformWatcher
{
    void TransformMoved();
}
