namespace Duskport.Platform.Core;

/// <summary>Work that completes on a later frame, such as loading a scene in the background.</summary>
public interface IAsyncOperation
{
    bool IsDone { get; }

    float Progress { get; }
}
