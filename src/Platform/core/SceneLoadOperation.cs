namespace Duskport.Platform.Core;

/// <summary>A scene load in the background; it completes on a later frame, when the scene is replaced.</summary>
public sealed class SceneLoadOperation : IAsyncOperation
{
    internal SceneLoadOperation(SceneBuildList.Entry entry, int requestedFrame)
    {
        Entry = entry;
        RequestedFrame = requestedFrame;
    }

    public bool IsDone { get; internal set; }

    public float Progress => IsDone ? 1f : 0.5f;

    public string SceneName => Entry.Name;

    internal SceneBuildList.Entry Entry { get; }

    internal int RequestedFrame { get; }
}
