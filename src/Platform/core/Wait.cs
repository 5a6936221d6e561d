namespace Duskport.Platform.Core;

/// <summary>
/// What a timed sequence yields to pause: seconds of game time, the next frame, or a condition.
/// A wait is read by the engine as soon as it is yielded, so the objects are pooled.
/// </summary>
public abstract class Wait
{
    private static readonly WaitSeconds[] SecondsPool = CreatePool();
    private static int _next;

    /// <summary>Resume on the next frame.</summary>
    public static readonly Wait NextFrame = new WaitNextFrame();

    /// <summary>Resume once this much game time has passed (never while the time scale is 0).</summary>
    public static Wait Seconds(float seconds)
    {
        WaitSeconds w = SecondsPool[_next];
        _next = (_next + 1) % SecondsPool.Length;
        w.Duration = seconds;
        return w;
    }

    /// <summary>Resume once a background operation (a scene load) has completed.</summary>
    public static Wait Until(IAsyncOperation operation) => new WaitOperation(operation);

    /// <summary>Resume on the first frame the condition holds.</summary>
    public static Wait Until(Func<bool> condition) => new WaitCondition(condition);

    private static WaitSeconds[] CreatePool()
    {
        var pool = new WaitSeconds[64];
        for (int i = 0; i < pool.Length; i++)
        {
            pool[i] = new WaitSeconds();
        }

        return pool;
    }

    internal sealed class WaitSeconds : Wait
    {
        public float Duration;
    }

    internal sealed class WaitNextFrame : Wait
    {
    }

    internal sealed class WaitOperation(IAsyncOperation operation) : Wait
    {
        public IAsyncOperation Operation { get; } = operation;
    }

    internal sealed class WaitCondition(Func<bool> condition) : Wait
    {
        public Func<bool> Condition { get; } = condition;
    }
}
