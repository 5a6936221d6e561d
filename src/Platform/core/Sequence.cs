using System.Collections;

namespace Duskport.Platform.Core;

/// <summary>
/// A running timed sequence: an iterator owned by a behaviour, resumed by the engine after each
/// wait. It ends at its last step, when stopped, or when its owner is destroyed or deactivated.
/// </summary>
public sealed class Sequence
{
    private readonly Stack<IEnumerator> _nested = new(2);

    internal Sequence(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Current = routine;
    }

    public Behaviour Owner { get; }

    public bool IsRunning { get; private set; } = true;

    internal IEnumerator Current { get; private set; }

    internal double ResumeAt;
    internal int NotBeforeFrame;
    internal IAsyncOperation? Operation;
    internal Func<bool>? Condition;
    internal Sequence? Awaited;

    public void Stop() => IsRunning = false;

    internal void PushNested(IEnumerator inner)
    {
        _nested.Push(Current);
        Current = inner;
    }

    /// <summary>Returns to the outer iterator when a nested one has ended; false when none is left.</summary>
    internal bool PopNested()
    {
        if (_nested.Count == 0)
        {
            return false;
        }

        Current = _nested.Pop();
        return true;
    }

    internal void End() => IsRunning = false;
}
