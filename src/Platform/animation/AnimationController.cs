using Duskport.Platform.Core;
using Duskport.Platform.Services;

namespace Duskport.Platform.Animation;

/// <summary>
/// The animation state of a figure: trigger, bool, float and int parameters, layer weights, the
/// one-shot action playing and how far it is, and the loop being played. A figure's pose table reads
/// it into the typed pose the renderer draws; actions and loops can call methods by name at set
/// points (footsteps, hits).
/// It advances once a frame, after the updates and before the late updates.
/// </summary>
public sealed class AnimationController : Behaviour
{
    public const int MaxLayers = 8;

    private readonly ParameterValues<bool> _bools = new();

    private readonly ParameterValues<float> _floats = new();

    private readonly ParameterValues<int> _ints = new();

    private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);

    // Whether _triggers holds any, kept here so a frame without triggers does not look into the set.
    private bool _triggersPending;

    private readonly float[] _weights = [1f, 0f, 0f, 0f, 0f, 0f, 0f, 0f];

    /// <summary>The one-shot actions by trigger name; the builder fills it.</summary>
    public List<AnimationAction> Actions = [];

    /// <summary>
    /// The bool, float and int parameters this controller is built with; the builder fills it. A figure's
    /// pose table may read only these, so a renamed parameter shows at scene build.
    /// </summary>
    public List<string> Parameters = [];

    /// <summary>Loop events (footsteps): method called each time the loop passes a point (0–1 of its period).</summary>
    public List<LoopEvent> LoopEvents = [];

    /// <summary>Playback speed multiplier.</summary>
    public float Speed = 1f;

    /// <summary>Period of the walk or run loop in seconds at speed 1.</summary>
    public float LoopPeriod = 1f;

    private float _loopPhase;

    // Stamps of the state a pose table reads: a stamp is handed out when it is asked for and dropped (0)
    // whenever a bool, float or layer weight takes a new value, a trigger fires or the action playing
    // changes, so a reader that saw this stamp before knows that state is as it was then. The loop is
    // not in it: a reader compares that itself.
    private static long _lastPoseStamp;
    private long _poseStamp;

    private AnimationAction? _currentAction;

    public AnimationAction? CurrentAction
    {
        get => _currentAction;
        private set
        {
            if (!ReferenceEquals(_currentAction, value))
            {
                _currentAction = value;
                _poseStamp = 0;
            }
        }
    }

    /// <summary>Seconds into the current action.</summary>
    public float ActionTime { get; private set; }

    /// <summary>How far the current action is, 0 to 1 (0 with none).</summary>
    public float ActionProgress => CurrentAction is null || CurrentAction.Length <= 0f ? 0f : Math.Clamp(ActionTime / CurrentAction.Length, 0f, 1f);

    /// <summary>The name of the loop being played ("Idle", "Walk", "Run"…), chosen by the game or the motor.</summary>
    public string Loop { get; set; } = "Idle";

    /// <summary>Where the loop is in its period, 0 to 1.</summary>
    public float LoopPhase => _loopPhase;

    /// <summary>Every trigger fired since the world started, most recent last (for tests and debugging).</summary>
    public string LastTrigger { get; private set; } = string.Empty;

    public int TriggerCount { get; private set; }

    public AnimationAction DefineAction(string trigger, float length)
    {
        var action = new AnimationAction(trigger, length);
        Actions.Add(action);
        return action;
    }

    /// <summary>Adds parameters to <see cref="Parameters"/>.</summary>
    public AnimationController DeclareParameters(params string[] names)
    {
        for (int i = 0; i < names.Length; i++)
        {
            if (!Parameters.Contains(names[i]))
            {
                Parameters.Add(names[i]);
            }
        }

        return this;
    }

    public bool HasParameter(string name) => Parameters.Contains(name);

    /// <summary>True when a trigger of this name starts one of <see cref="Actions"/>.</summary>
    public bool HasAction(string name) => Find(name) is not null;

    public void SetTrigger(string name)
    {
        _triggers.Add(name);
        _triggersPending = true;
        LastTrigger = name;
        TriggerCount++;
        _poseStamp = 0;
    }

    public void ResetTrigger(string name)
    {
        _triggers.Remove(name);
        _triggersPending = _triggers.Count > 0;
    }

    /// <summary>True while a trigger waits to be consumed by the next animation pass.</summary>
    public bool IsTriggerPending(string name) => _triggers.Contains(name);

    public void SetBool(string name, bool value)
    {
        ref bool slot = ref _bools.GetOrAdd(name, out bool existed);
        if (!existed || slot != value)
        {
            slot = value;
            _poseStamp = 0;
        }
    }

    public bool GetBool(string name) => _bools.TryGetValue(name, out bool v) && v;

    public void SetFloat(string name, float value)
    {
        ref float slot = ref _floats.GetOrAdd(name, out bool existed);
        if (!existed || slot != value)
        {
            _poseStamp = 0;
        }

        slot = value; // kept bit for bit, even where it compares equal (a zero of the other sign)
    }

    public float GetFloat(string name) => _floats.TryGetValue(name, out float v) ? v : 0f;

    public void SetInteger(string name, int value) => _ints.GetOrAdd(name, out _) = value;

    public int GetInteger(string name) => _ints.TryGetValue(name, out int v) ? v : 0;

    public void SetLayerWeight(int layer, float weight)
    {
        if ((uint)layer < MaxLayers)
        {
            float w = Math.Clamp(weight, 0f, 1f);
            if (_weights[layer] != w)
            {
                _poseStamp = 0;
            }

            _weights[layer] = w;
        }
    }

    public float GetLayerWeight(int layer) => (uint)layer < MaxLayers ? _weights[layer] : 0f;

    /// <summary>True when the action of this name is playing.</summary>
    public bool IsPlaying(string actionName) => CurrentAction is not null && CurrentAction.Name == actionName;

    /// <summary>
    /// A stamp that stays the same while the bools, floats, layer weights, last trigger and action playing
    /// do; a stamp is never handed out twice, so a changed state never shows an old one.
    /// </summary>
    internal long PoseStamp => _poseStamp != 0 ? _poseStamp : (_poseStamp = ++_lastPoseStamp);

    protected override void OnEnable() => World.Current.GetService<AnimationSystem>().Add(this);

    protected override void OnDisable() => World.Current.GetService<AnimationSystem>().Remove(this);

    internal void Advance(float dt)
    {
        float step = dt * Speed;
        if (_triggersPending)
        {
            // Every pending trigger is consumed; the last one that names an action wins.
            foreach (string t in _triggers)
            {
                AnimationAction? a = Find(t);
                if (a is not null)
                {
                    CurrentAction = a;
                    ActionTime = 0f;
                }
            }

            _triggers.Clear();
            _triggersPending = false;
        }

        if (CurrentAction is not null)
        {
            float before = ActionTime;
            ActionTime += step;
            AnimationAction a = CurrentAction;
            for (int i = 0; i < a.Events.Count; i++)
            {
                float at = a.Events[i].Time;
                if (at >= before && at < ActionTime)
                {
                    Fire(a.Events[i].Method);
                }
            }

            if (ReferenceEquals(CurrentAction, a) && ActionTime >= a.Length)
            {
                CurrentAction = null;
                ActionTime = 0f;
            }
        }

        if (LoopPeriod > 0f)
        {
            float before = _loopPhase;
            _loopPhase += step / LoopPeriod;
            bool wrapped = _loopPhase >= 1f;
            _loopPhase -= MathF.Floor(_loopPhase);
            for (int i = 0; i < LoopEvents.Count; i++)
            {
                LoopEvent e = LoopEvents[i];
                if (!string.Equals(e.Loop, Loop, StringComparison.Ordinal))
                {
                    continue;
                }

                bool passed = wrapped ? (e.Phase >= before || e.Phase < _loopPhase) : (e.Phase >= before && e.Phase < _loopPhase);
                if (passed)
                {
                    Fire(e.Method);
                }
            }
        }
    }

    private AnimationAction? Find(string name)
    {
        for (int i = 0; i < Actions.Count; i++)
        {
            if (string.Equals(Actions[i].Name, name, StringComparison.Ordinal))
            {
                return Actions[i];
            }
        }

        return null;
    }

    private void Fire(string method)
    {
        IReadOnlyList<Component> cs = Owner.Components;
        bool found = false;
        for (int i = 0; i < cs.Count; i++)
        {
            if (cs[i] is not Behaviour b || !b.IsLive)
            {
                continue;
            }

            Action<Behaviour>? call = DelayedCallRunner.Resolve(b.GetType(), method);
            if (call is null)
            {
                continue;
            }

            found = true;
            try
            {
                call(b);
            }
            catch (Exception ex) when (ex is not ComponentException)
            {
                World.Current.ReportError(b, "animation event " + method, ex);
            }
        }

        if (!found)
        {
            Log.Error($"Animation event: no behaviour on {Owner.Name} has a method named \"{method}\".");
        }
    }

    /// <summary>A method called each time a loop passes a point of its period.</summary>
    public readonly record struct LoopEvent(string Loop, float Phase, string Method);
}
