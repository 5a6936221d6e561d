/*
 * Drives iterators owned by behaviours from one wait to the next. Start runs a routine at once up
 * to its first wait and lists it only if it is still running. On each Tick, IsWaiting tests the
 * wait stored in a listed sequence's fields, and Advance runs the iterator on and stores the next
 * wait there. Stopping a sequence only clears its running flag; its entry stays listed, and
 * counted, until the end of a Tick or a Clear.
 */
using System.Collections;
using Duskport.Platform.Services;

namespace Duskport.Platform.Core;

/// <summary>Resumes the world's timed sequences once per frame, after the per-frame updates.</summary>
public sealed class SequenceRunner
{
    private readonly World _world;
    private readonly List<Sequence> _running = [];

    internal SequenceRunner(World world) => _world = world;

    public int Count => _running.Count;

    internal Sequence? Start(Behaviour owner, IEnumerator routine)
    {
        if (owner.IsDestroyed || !owner.Owner.ActiveInHierarchy)
        {
            Log.Error($"Cannot start a sequence on {owner}: its object is inactive or destroyed.");
            return null;
        }

        var sequence = new Sequence(owner, routine);
        Advance(sequence);
        if (sequence.IsRunning)
        {
            _running.Add(sequence);
        }

        return sequence;
    }

    internal void StopAll(Behaviour owner)
    {
        // Entries are flagged, not removed, because a routine may call this while Tick is walking
        // the list by index.
        for (int i = 0; i < _running.Count; i++)
        {
            if (ReferenceEquals(_running[i].Owner, owner))
            {
                _running[i].Stop();
            }
        }
    }

    internal void StopAllOn(SceneObject obj)
    {
        for (int i = 0; i < _running.Count; i++)
        {
            if (ReferenceEquals(_running[i].Owner.Owner, obj))
            {
                _running[i].Stop();
            }
        }
    }

    internal void Clear() => _running.Clear();

    /// <summary>Resumes every sequence whose wait is over.</summary>
    internal void Tick()
    {
        // Sequences started during this pass are appended past the count and wait for the next
        // Tick; the second bound holds if a resumed routine leads to Clear.
        int count = _running.Count;
        for (int i = 0; i < count && i < _running.Count; i++)
        {
            Sequence s = _running[i];
            if (!s.IsRunning)
            {
                continue;
            }

            // Deactivation ends a sequence for good instead of pausing it, so activating the
            // object again does not resume it.
            if (s.Owner.IsDestroyed || !s.Owner.Owner.ActiveInHierarchy)
            {
                s.End();
                continue;
            }

            if (IsWaiting(s))
            {
                continue;
            }

            Advance(s);
        }

        _running.RemoveAll(static s => !s.IsRunning);
    }

    private bool IsWaiting(Sequence s)
    {
        // Checked before the other waits, so even a zero-second wait or an operation already done
        // holds until the frame after the yield.
        if (GameTime.FrameCount < s.NotBeforeFrame)
        {
            return true;
        }

        if (s.Awaited is not null)
        {
            return s.Awaited.IsRunning;
        }

        if (s.Operation is not null)
        {
            return !s.Operation.IsDone;
        }

        if (s.Condition is not null)
        {
            return !SafeCondition(s);
        }

        // A 0.5 second wait yielded at time 2.0 sets ResumeAt to 2.5 and ends on the first tick
        // whose time, plus the epsilon, reaches that.
        return GameTime.TimeValue + World.TimeEpsilon < s.ResumeAt;
    }

    private bool SafeCondition(Sequence s)
    {
        try
        {
            return s.Condition!();
        }
        catch (Exception ex)
        {
            _world.ReportError(s.Owner, "a sequence condition", ex);
            s.End();
            return true;
        }
    }

    /// <summary>Runs the sequence up to its next wait.</summary>
    private void Advance(Sequence s)
    {
        // The old wait must be cleared, since IsWaiting takes the first field set and a leftover
        // Awaited would hide a new Condition.
        s.Operation = null;
        s.Condition = null;
        s.Awaited = null;
        s.ResumeAt = 0;
        while (true)
        {
            bool moved;
            try
            {
                moved = s.Current.MoveNext();
            }
            catch (Exception ex)
            {
                _world.ReportError(s.Owner, "a timed sequence", ex);
                s.End();
                return;
            }

            // The step just run may have stopped its own sequence or destroyed its owner; whatever
            // it yielded is then dropped.
            if (!s.IsRunning || s.Owner.IsDestroyed)
            {
                s.End();
                return;
            }

            if (!moved)
            {
                // The outer iterator goes on in the same frame, as the end of a nested one adds no
                // wait.
                if (s.PopNested())
                {
                    continue;
                }

                s.End();
                return;
            }

            object? yielded = s.Current.Current;
            s.NotBeforeFrame = GameTime.FrameCount + 1;
            switch (yielded)
            {
                case Wait.WaitSeconds w:
                    s.ResumeAt = GameTime.TimeValue + w.Duration;
                    return;
                case Wait.WaitOperation op:
                    s.Operation = op.Operation;
                    return;
                case Wait.WaitCondition c:
                    s.Condition = c.Condition;
                    return;
                case IEnumerator inner:
                    s.PushNested(inner);
                    continue;
                case Sequence other:
                    s.Awaited = other;
                    return;
                default:
                    // Wait.NextFrame, null and anything else: resume on the next frame.
                    s.ResumeAt = 0;
                    return;
            }
        }
    }
}
