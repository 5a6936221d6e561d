using Duskport.Platform.Input;
using Duskport.Platform.Physics;
using Duskport.Platform.Services;

namespace Duskport.Platform.Core;

/// <summary>
/// One running game world: the loaded scene and the survivors of scene loads, the lifecycle of
/// their components, the clock, the physics and the frame loop.
///
/// Frame order (<see cref="Frame"/>):
/// 1. the input backend writes this frame's input state;
/// 2. time advances (frame time capped at 0.1 s, scaled by the time scale);
/// 3. OnStart for components due;
/// 4. fixed steps while the accumulator holds a step, at most 5 per frame, none while the time
///    scale is 0: OnFixedUpdate, physics step, contact calls;
/// 5. OnUpdate; 6. timed sequences and delayed calls that are due;
/// 7. the systems' after-update pass (animation), then OnLateUpdate;
/// 8. destructions and a pending scene switch; 9. rendering (by the host).
/// </summary>
public sealed partial class World
{
    /// <summary>Slack in time comparisons so waits land on the frame they are due at fixed frame times.</summary>
    internal const double TimeEpsilon = 1e-6;

    private const int MaxFixedStepsPerFrame = 5;

    private static World? _current;

    private readonly HookList _updates = new(static b => ref b._updateSlot);
    private readonly HookList _fixedUpdates = new(static b => ref b._fixedSlot);
    private readonly HookList _lateUpdates = new(static b => ref b._lateSlot);
    private readonly HookList _pauseListeners = new(static b => ref b._pauseSlot);
    private readonly List<Behaviour> _pendingStarts = [];
    private readonly List<(EngineObject Target, double Due, int Life)> _destroyQueue = [];
    private readonly Dictionary<Type, object> _services = [];
    private readonly PassList<IWorldSystem> _systems = new();
    private readonly CopyContext _copyContext = new();
    private readonly Scene _persistent = new("DontDestroyOnLoad", -1) { IsLive = true };
    private double _accumulator;
    private SceneBuildList.Entry? _pendingSwitch;
    private SceneLoadOperation? _pendingOperation;
    private int _pendingRequestFrame;

    public World()
    {
        ActiveScene = new Scene("Untitled", -1) { IsLive = true };
        Sequences = new SequenceRunner(this);
        DelayedCalls = new DelayedCallRunner(this);
        Input = new InputState();
        Physics = new PhysicsWorld(this);
    }

    /// <summary>The running world; one exists at a time.</summary>
    public static World Current
    {
        get => _current ??= Create();
        private set => _current = value;
    }

    /// <summary>Makes a fresh world the current one; the clock starts at 0.</summary>
    public static World Create(int seed = 1)
    {
        _current?.Shutdown();
        GameTime.Reset();
        GameRandom.Seed(seed);
        var world = new World();
        Current = world;
        return world;
    }

    public Scene ActiveScene { get; private set; }

    /// <summary>The objects marked to survive scene loads.</summary>
    public Scene PersistentScene => _persistent;

    /// <summary>The scene a builder is filling right now, if any.</summary>
    internal Scene? BuildingScene { get; private set; }

    public SequenceRunner Sequences { get; }

    public DelayedCallRunner DelayedCalls { get; }

    public InputState Input { get; }

    public PhysicsWorld Physics { get; }

    public IInputBackend? InputBackend { get; set; }

    /// <summary>When true an exception in a component is thrown on after it is logged (tests).</summary>
    public bool RethrowErrors { get; set; }

    /// <summary>Errors caught in components since the world started.</summary>
    public int ErrorCount { get; private set; }

    public bool ApplicationPaused { get; private set; }

    public int UpdateCount => _updates.Count;

    /// <summary>A per-world service of a module (navigation, UI, audio), made on first use.</summary>
    public T GetService<T>()
        where T : class, new()
    {
        if (!_services.TryGetValue(typeof(T), out object? service))
        {
            service = new T();
            _services[typeof(T)] = service;
            if (service is IWorldSystem system)
            {
                _systems.Add(system, system.Order);
            }
        }

        return (T)service;
    }

    public bool TryGetService<T>(out T service)
        where T : class
    {
        if (_services.TryGetValue(typeof(T), out object? s))
        {
            service = (T)s;
            return true;
        }

        service = null!;
        return false;
    }

    public void AddSystem(IWorldSystem system)
    {
        if (!_systems.Contains(system))
        {
            _systems.Add(system, system.Order);
        }
    }

    /// <summary>Runs one frame of the given real duration.</summary>
    public void Frame(float frameSeconds)
    {
        GameTime.FrameCount++;

        // 1. input
        Input.BeginFrame(GameTime.FrameCount);
        InputBackend?.WriteFrame(Input);

        // 2. time
        float unscaled = Math.Clamp(frameSeconds, 0f, GameTime.MaximumDeltaTime);
        float scaled = unscaled * GameTime.TimeScale;
        GameTime.UnscaledFrameDelta = unscaled;
        GameTime.FrameDelta = scaled;
        GameTime.UnscaledTimeValue += unscaled;
        GameTime.TimeValue += scaled;

        // 3. starts
        RunStarts();

        // 4. fixed steps
        if (GameTime.TimeScale > 0f)
        {
            _accumulator += scaled;
            double step = GameTime.FixedDeltaTime;
            int steps = 0;
            while (_accumulator + TimeEpsilon >= step && steps < MaxFixedStepsPerFrame)
            {
                GameTime.InFixedStep = true;
                _fixedUpdates.Run<HookList.FixedUpdateHook>(this, "OnFixedUpdate");
                Physics.Step(GameTime.FixedDeltaTime);
                GameTime.InFixedStep = false;
                Physics.DispatchContacts();
                _accumulator -= step;
                steps++;
            }

            if (steps == MaxFixedStepsPerFrame && _accumulator > step)
            {
                _accumulator = 0; // too far behind: drop the rest rather than spiral
            }
        }

        // 5. updates
        RunUpdateHooks();

        // 6. sequences and delayed calls
        Sequences.Tick();
        DelayedCalls.Tick();

        // 7. animation and late updates
        RunSystems(afterUpdate: true);

        _lateUpdates.Run<HookList.LateUpdateHook>(this, "OnLateUpdate");

        // 8. destructions and scene switch
        ProcessDestroyQueue();
        ProcessSceneSwitch();
        RunSystems(afterUpdate: false);
    }

    /// <summary>The OnUpdate pass of a frame on its own (the bench times it against a plain loop).</summary>
    internal void RunUpdateHooks() => _updates.Run<HookList.UpdateHook>(this, "OnUpdate");

    /// <summary>One pass of the modules in their declared order; one that is added or removed meanwhile is safe.</summary>
    private void RunSystems(bool afterUpdate)
    {
        int count = _systems.BeginPass();
        try
        {
            for (int i = 0; i < count; i++)
            {
                IWorldSystem? system = _systems[i];
                if (system is null)
                {
                    continue;
                }

                if (afterUpdate)
                {
                    system.AfterUpdate();
                }
                else
                {
                    system.EndOfFrame();
                }
            }
        }
        finally
        {
            _systems.EndPass();
        }
    }

    /// <summary>Tells every live behaviour that the application was paused or resumed.</summary>
    public void SetApplicationPaused(bool paused)
    {
        if (ApplicationPaused == paused)
        {
            return;
        }

        ApplicationPaused = paused;
        if (paused)
        {
            _pauseListeners.Run<HookList.PauseHook>(this, "OnApplicationPause");
        }
        else
        {
            _pauseListeners.Run<HookList.ResumeHook>(this, "OnApplicationPause");
        }
    }

    // ---- errors -------------------------------------------------------------------------

    internal void ReportError(Component where, string step, Exception ex)
    {
        ErrorCount++;
        Log.Error($"{where} failed in {step}: {ex}");
        if (RethrowErrors)
        {
            throw new ComponentException($"{where} failed in {step}", ex);
        }
    }

    private void Shutdown()
    {
        // Tear the old world down properly so module registries (cameras, markers) forget it.
        bool rethrow = RethrowErrors;
        RethrowErrors = false;
        ActiveScene.IsLive = false;
        for (int i = ActiveScene.Roots.Count - 1; i >= 0; i--)
        {
            DestroyNow(ActiveScene.Roots[i]);
        }

        for (int i = _persistent.Roots.Count - 1; i >= 0; i--)
        {
            DestroyNow(_persistent.Roots[i]);
        }

        RethrowErrors = rethrow;
        Sequences.Clear();
        DelayedCalls.Clear();
        _updates.Clear();
        _fixedUpdates.Clear();
        _lateUpdates.Clear();
        _pauseListeners.Clear();
        Physics.Dispose();
    }
}
