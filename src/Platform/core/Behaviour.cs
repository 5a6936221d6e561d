using System.Collections;

namespace Duskport.Platform.Core;

/// <summary>
/// A component that can be switched on and off and takes part in the frame: start, per-frame and
/// per-physics-step calls, contacts, timed sequences and delayed calls by name.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal HookMask _hooks = HookMask.None;

    internal bool _hooksKnown;

    internal int _updateSlot = -1;

    internal int _fixedSlot = -1;

    internal int _lateSlot = -1;

    internal int _pauseSlot = -1;

    internal bool _startQueued;

    // Delayed calls: how many are pending, and the last name invoked with its method.
    internal int _pendingCalls;

    internal string? _invokeName;

    internal DelayedCallRunner.NamedCall? _invokeCall;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (!IsDestroyed)
            {
                World.Current.RefreshLive(this);
            }
        }
    }

    public override bool EnabledSelf => _enabled;

    /// <summary>Enabled, on an active object, in a running scene.</summary>
    public bool IsLive => _live;

    internal HookMask Hooks
    {
        get
        {
            if (!_hooksKnown)
            {
                _hooks = HookTable.For(GetType());
                _hooksKnown = true;
            }

            return _hooks;
        }
    }

    internal override void CopyEngineState(Component source) => _enabled = ((Behaviour)source)._enabled;

    /// <summary>Before the component's first frame.</summary>
    protected virtual void OnStart()
    {
    }

    /// <summary>Every frame.</summary>
    protected virtual void OnUpdate()
    {
    }

    /// <summary>Every physics step, before the step.</summary>
    protected virtual void OnFixedUpdate()
    {
    }

    /// <summary>Every frame, after every update, the sequences and the animation pass.</summary>
    protected virtual void OnLateUpdate()
    {
    }

    protected virtual void OnTriggerEnter(Physics.Collider other)
    {
    }

    protected virtual void OnTriggerExit(Physics.Collider other)
    {
    }

    protected virtual void OnCollisionEnter(Physics.Collision collision)
    {
    }

    protected virtual void OnParticleHit(SceneObject source)
    {
    }

    protected virtual void OnApplicationPause(bool paused)
    {
    }

    internal void CallOnStart() => OnStart();

    internal void CallOnUpdate() => OnUpdate();

    internal void CallOnFixedUpdate() => OnFixedUpdate();

    internal void CallOnLateUpdate() => OnLateUpdate();

    internal void CallOnTriggerEnter(Physics.Collider other) => OnTriggerEnter(other);

    internal void CallOnTriggerExit(Physics.Collider other) => OnTriggerExit(other);

    internal void CallOnCollisionEnter(Physics.Collision collision) => OnCollisionEnter(collision);

    internal void CallOnParticleHit(SceneObject source) => OnParticleHit(source);

    internal void CallOnApplicationPause(bool paused) => OnApplicationPause(paused);

    /// <summary>Starts a timed sequence; it runs at once up to its first wait.</summary>
    public Sequence? StartSequence(IEnumerator routine) => World.Current.Sequences.Start(this, routine);

    public void StopSequence(Sequence? sequence) => sequence?.Stop();

    public void StopAllSequences() => World.Current.Sequences.StopAll(this);

    /// <summary>Calls the named method of this behaviour after a delay of game time.</summary>
    public void Invoke(string methodName, float delay) => World.Current.DelayedCalls.Schedule(this, methodName, delay, -1f);

    /// <summary>Calls the named method after a delay and then at every interval.</summary>
    public void InvokeRepeating(string methodName, float delay, float interval) => World.Current.DelayedCalls.Schedule(this, methodName, delay, interval);

    public void CancelInvoke() => World.Current.DelayedCalls.Cancel(this, null);

    public void CancelInvoke(string methodName) => World.Current.DelayedCalls.Cancel(this, methodName);

    public bool IsInvoking(string methodName) => World.Current.DelayedCalls.IsPending(this, methodName);
}
