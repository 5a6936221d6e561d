using System.Numerics;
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
public sealed class World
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
    private readonly List<(EngineObject Target, double Due)> _destroyQueue = [];
    private readonly Dictionary<Type, object> _services = [];
    private readonly List<IWorldSystem> _systems = [];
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
                _systems.Add(system);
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
            _systems.Add(system);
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
        _updates.Run<HookList.UpdateHook>(this, "OnUpdate");

        // 6. sequences and delayed calls
        Sequences.Tick();
        DelayedCalls.Tick();

        // 7. animation and late updates
        for (int i = 0; i < _systems.Count; i++)
        {
            _systems[i].AfterUpdate();
        }

        _lateUpdates.Run<HookList.LateUpdateHook>(this, "OnLateUpdate");

        // 8. destructions and scene switch
        ProcessDestroyQueue();
        ProcessSceneSwitch();
        for (int i = 0; i < _systems.Count; i++)
        {
            _systems[i].EndOfFrame();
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

    // ---- scenes -------------------------------------------------------------------------

    internal void RequestSceneSwitch(SceneBuildList.Entry entry)
    {
        _pendingSwitch = entry;
        _pendingOperation = null;
        _pendingRequestFrame = GameTime.FrameCount;
    }

    internal SceneLoadOperation RequestBackgroundLoad(SceneBuildList.Entry entry)
    {
        var op = new SceneLoadOperation(entry, GameTime.FrameCount);
        _pendingSwitch = entry;
        _pendingOperation = op;
        _pendingRequestFrame = GameTime.FrameCount;
        return op;
    }

    private void ProcessSceneSwitch()
    {
        if (_pendingSwitch is not { } entry)
        {
            return;
        }

        // A background load completes on a later frame than the one that asked for it.
        if (_pendingOperation is not null && GameTime.FrameCount <= _pendingRequestFrame)
        {
            return;
        }

        SceneLoadOperation? op = _pendingOperation;
        _pendingSwitch = null;
        _pendingOperation = null;
        SwitchSceneNow(entry);
        if (op is not null)
        {
            op.IsDone = true;
        }
    }

    /// <summary>Replaces the loaded scene by a scene of the build list at once.</summary>
    public Scene SwitchSceneNow(SceneBuildList.Entry entry) => LoadBuiltScene(entry.Name, entry.Index, entry.Builder);

    /// <summary>Replaces the loaded scene by one a builder makes (fixtures in tests use index -1).</summary>
    public Scene LoadBuiltScene(string name, int buildIndex, Action<SceneBuildContext> builder)
    {
        UnloadActiveScene();
        var scene = new Scene(name, buildIndex);
        BuildingScene = scene;
        try
        {
            builder(new SceneBuildContext(scene));
        }
        finally
        {
            BuildingScene = null;
        }

        ActiveScene = scene;
        ActivateScene(scene);
        SceneManager.RaiseLoaded(scene);
        return scene;
    }

    /// <summary>Starts the lifecycle of the objects of a scene made outside a builder (a test fixture).</summary>
    public void ActivateScene(Scene scene)
    {
        scene.IsLive = true;
        List<SceneObject> objects = RentList();
        for (int i = 0; i < scene.Roots.Count; i++)
        {
            CollectTree(scene.Roots[i], objects);
        }

        RefreshHierarchyFlags(scene);
        StartLifecycle(objects);
        ReturnList(objects);
    }

    private void UnloadActiveScene()
    {
        Scene old = ActiveScene;
        old.IsLive = false;
        for (int i = old.Roots.Count - 1; i >= 0; i--)
        {
            DestroyNow(old.Roots[i]);
        }

        old.Roots.Clear();
        _destroyQueue.RemoveAll(static d => d.Target.IsDestroyed);
        DelayedCalls.Prune();
    }

    internal void MarkPersistent(SceneObject obj)
    {
        SceneObject root = obj.Transform.Root.Owner;
        if (root.RootScene == _persistent || root.IsTemplateRoot)
        {
            return;
        }

        root.RootScene?.Roots.Remove(root);
        root.RootScene = _persistent;
        _persistent.Roots.Add(root);
    }

    internal void AdoptRoot(SceneObject obj)
    {
        Scene target = BuildingScene ?? ActiveScene;
        obj.RootScene = target;
        target.Roots.Add(obj);
    }

    // ---- lifecycle ------------------------------------------------------------------------

    // Lists for hierarchy walks; activation can nest (an OnEnable activates another object), so
    // each walk rents its own list and gives it back.
    private readonly Stack<List<SceneObject>> _listPool = new();

    private List<SceneObject> RentList()
    {
        if (_listPool.Count > 0)
        {
            return _listPool.Pop();
        }

        return new List<SceneObject>(16);
    }

    private void ReturnList(List<SceneObject> list)
    {
        list.Clear();
        _listPool.Push(list);
    }

    private static bool IsInLiveScene(SceneObject obj)
    {
        SceneObject root = obj.Transform.Root.Owner;
        return !root.IsTemplateRoot && root.RootScene is { IsLive: true };
    }

    internal void OnComponentAdded(Component component)
    {
        SceneObject obj = component.Owner;
        if (!IsInLiveScene(obj) || !obj.ActiveInHierarchy)
        {
            return;
        }

        EnsureCreated(component);
        RefreshLive(component);
    }

    /// <summary>Brings components of newly live objects to life: every OnCreate first, then every OnEnable.</summary>
    private void StartLifecycle(List<SceneObject> objects)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            SceneObject o = objects[i];
            if (!o.ActiveInHierarchy || o.IsDestroyed)
            {
                continue;
            }

            IReadOnlyList<Component> cs = o.Components;
            for (int c = 0; c < cs.Count; c++)
            {
                EnsureCreated(cs[c]);
            }
        }

        for (int i = 0; i < objects.Count; i++)
        {
            SceneObject o = objects[i];
            if (!o.ActiveInHierarchy || o.IsDestroyed)
            {
                continue;
            }

            IReadOnlyList<Component> cs = o.Components;
            for (int c = 0; c < cs.Count; c++)
            {
                RefreshLive(cs[c]);
            }
        }
    }

    private void EnsureCreated(Component c)
    {
        if (c._stage != LifecycleStage.New || c.IsDestroyed)
        {
            return;
        }

        SceneObject o = c.Owner;
        if (!o.ActiveInHierarchy || !IsInLiveScene(o))
        {
            return;
        }

        c._stage = LifecycleStage.Created;
        try
        {
            c.CallOnCreate();
        }
        catch (Exception ex)
        {
            ReportError(c, "OnCreate", ex);
        }
    }

    /// <summary>Makes a component's live state match its object, its enabled flag and its scene.</summary>
    internal void RefreshLive(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        SceneObject o = c.Owner;
        bool inScene = o.ActiveInHierarchy && IsInLiveScene(o);
        if (inScene)
        {
            EnsureCreated(c);
        }

        bool shouldLive = inScene && c.EnabledSelf && c._stage is LifecycleStage.Created or LifecycleStage.Started;
        if (shouldLive == c._live)
        {
            return;
        }

        c._live = shouldLive;
        var b = c as Behaviour;
        if (shouldLive)
        {
            if (b is not null)
            {
                Register(b);
            }

            try
            {
                c.CallOnEnable();
            }
            catch (Exception ex)
            {
                ReportError(c, "OnEnable", ex);
            }

            if (b is not null && b._stage == LifecycleStage.Created && !b._startQueued && b._live)
            {
                b._startQueued = true;
                _pendingStarts.Add(b);
            }
        }
        else
        {
            if (b is not null)
            {
                Unregister(b);
            }

            try
            {
                c.CallOnDisable();
            }
            catch (Exception ex)
            {
                ReportError(c, "OnDisable", ex);
            }
        }
    }

    private void Register(Behaviour b)
    {
        HookMask hooks = b.Hooks;
        if ((hooks & HookMask.Update) != 0)
        {
            _updates.Add(b);
        }

        if ((hooks & HookMask.FixedUpdate) != 0)
        {
            _fixedUpdates.Add(b);
        }

        if ((hooks & HookMask.LateUpdate) != 0)
        {
            _lateUpdates.Add(b);
        }

        if ((hooks & HookMask.ApplicationPause) != 0)
        {
            _pauseListeners.Add(b);
        }
    }

    private void Unregister(Behaviour b)
    {
        _updates.Remove(b);
        _fixedUpdates.Remove(b);
        _lateUpdates.Remove(b);
        _pauseListeners.Remove(b);
    }

    private void RunStarts()
    {
        // Components made by an OnStart start in the same pass.
        for (int i = 0; i < _pendingStarts.Count; i++)
        {
            Behaviour b = _pendingStarts[i];
            b._startQueued = false;
            if (b.IsDestroyed || b._stage != LifecycleStage.Created || !b._live)
            {
                continue; // started later when it becomes live again
            }

            b._stage = LifecycleStage.Started;
            if ((b.Hooks & HookMask.Start) == 0)
            {
                continue;
            }

            try
            {
                b.CallOnStart();
            }
            catch (Exception ex)
            {
                ReportError(b, "OnStart", ex);
            }
        }

        _pendingStarts.Clear();
    }

    /// <summary>Updates active-in-hierarchy flags under an object and runs the lifecycle calls that follow.</summary>
    internal void RefreshActivation(SceneObject obj)
    {
        bool parentActive = obj.Transform.Parent?.Owner.ActiveInHierarchy ?? true;
        List<SceneObject> changed = RentList();
        UpdateActiveFlags(obj, parentActive, changed);
        if (changed.Count > 0 && IsInLiveScene(obj))
        {
            ApplyActivationChanges(changed);
        }

        ReturnList(changed);
    }

    private void ApplyActivationChanges(List<SceneObject> changed)
    {
        // Deactivations first (children before parents), then activations.
        for (int i = changed.Count - 1; i >= 0; i--)
        {
            SceneObject o = changed[i];
            if (o.ActiveInHierarchy)
            {
                continue;
            }

            Sequences.StopAllOn(o);
            IReadOnlyList<Component> cs = o.Components;
            for (int c = cs.Count - 1; c >= 0; c--)
            {
                RefreshLive(cs[c]);
            }
        }

        List<SceneObject> activated = RentList();
        for (int i = 0; i < changed.Count; i++)
        {
            if (changed[i].ActiveInHierarchy)
            {
                activated.Add(changed[i]);
            }
        }

        if (activated.Count > 0)
        {
            StartLifecycle(activated);
        }

        ReturnList(activated);
    }

    private static void UpdateActiveFlags(SceneObject obj, bool parentActive, List<SceneObject> changed)
    {
        bool now = parentActive && obj._activeSelf;
        if (now != obj._activeInHierarchy)
        {
            obj._activeInHierarchy = now;
            changed.Add(obj);
        }

        Transform t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            UpdateActiveFlags(t.GetChild(i).Owner, now, changed);
        }
    }

    private void RefreshHierarchyFlags(Scene scene)
    {
        List<SceneObject> ignored = RentList();
        for (int i = 0; i < scene.Roots.Count; i++)
        {
            UpdateActiveFlags(scene.Roots[i], true, ignored);
        }

        ReturnList(ignored);
    }

    private bool _reparentWasLive;

    internal void OnBeforeReparent(SceneObject obj, Transform? newParent)
    {
        _reparentWasLive = IsInLiveScene(obj);
        SceneObject root = obj.Transform.Root.Owner;
        if (obj.Transform.Parent is null)
        {
            // Leaving the root list of its scene (or ceasing to be a template root).
            obj.RootScene?.Roots.Remove(obj);
            if (newParent is not null)
            {
                obj.RootScene = null;
                obj.IsTemplateRoot = false;
            }
        }
        else if (newParent is null)
        {
            // Becoming a root: it joins the scene its old root belonged to (templates stay templates).
            if (root.IsTemplateRoot)
            {
                obj.IsTemplateRoot = true;
            }
            else
            {
                Scene target = root.RootScene ?? BuildingScene ?? ActiveScene;
                obj.RootScene = target;
                target.Roots.Add(obj);
            }
        }
    }

    internal void OnAfterReparent(SceneObject obj)
    {
        if (obj.Transform.Parent is null && obj.RootScene is not null && !obj.RootScene.Roots.Contains(obj))
        {
            obj.RootScene.Roots.Add(obj);
        }

        bool wasLive = _reparentWasLive;
        bool parentActive = obj.Transform.Parent?.Owner.ActiveInHierarchy ?? true;
        List<SceneObject> changed = RentList();
        UpdateActiveFlags(obj, parentActive, changed);
        bool liveNow = IsInLiveScene(obj);
        if (liveNow && !wasLive)
        {
            // Moved from a template or a detached tree into a running scene.
            List<SceneObject> tree = RentList();
            CollectTree(obj, tree);
            StartLifecycle(tree);
            ReturnList(tree);
        }
        else if (liveNow && changed.Count > 0)
        {
            ApplyActivationChanges(changed);
        }
        else if (!liveNow && wasLive)
        {
            List<SceneObject> tree = RentList();
            CollectTree(obj, tree);
            for (int i = tree.Count - 1; i >= 0; i--)
            {
                IReadOnlyList<Component> cs = tree[i].Components;
                for (int c = cs.Count - 1; c >= 0; c--)
                {
                    RefreshLive(cs[c]);
                }
            }

            ReturnList(tree);
        }

        ReturnList(changed);

        // Colliders under the moved object may now belong to another rigid body.
        Physics.OnHierarchyChanged(obj);
    }

    private static void CollectTree(SceneObject obj, List<SceneObject> into)
    {
        into.Add(obj);
        Transform t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            CollectTree(t.GetChild(i).Owner, into);
        }
    }

    // ---- copies ---------------------------------------------------------------------------

    internal SceneObject InstantiateCopy(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent, bool keepPlacement)
    {
        SceneObject copy = ObjectCopier.CopyTree(original);
        if (!original.IsTemplate)
        {
            copy.Name = original.Name + "(Clone)";
        }

        if (parent is not null)
        {
            copy.Transform.SetParentRaw(parent);
        }
        else
        {
            AdoptRoot(copy);
        }

        if (!keepPlacement)
        {
            copy.Transform.Position = position;
            copy.Transform.Rotation = rotation;
        }

        bool parentActive = parent?.Owner.ActiveInHierarchy ?? true;
        List<SceneObject> tree = RentList();
        UpdateActiveFlags(copy, parentActive, tree);
        tree.Clear();
        if (IsInLiveScene(copy))
        {
            CollectTree(copy, tree);
            StartLifecycle(tree);
        }

        ReturnList(tree);

        return copy;
    }

    // ---- destruction ----------------------------------------------------------------------

    internal void ScheduleDestroy(EngineObject target, float delay)
    {
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            if (ReferenceEquals(_destroyQueue[i].Target, target))
            {
                double due = GameTime.TimeValue + Math.Max(0f, delay);
                if (due < _destroyQueue[i].Due)
                {
                    _destroyQueue[i] = (target, due);
                }

                return;
            }
        }

        _destroyQueue.Add((target, GameTime.TimeValue + Math.Max(0f, delay)));
    }

    private void ProcessDestroyQueue()
    {
        double now = GameTime.TimeValue + TimeEpsilon;
        for (int guard = 0; guard < 8; guard++)
        {
            bool any = false;
            for (int i = 0; i < _destroyQueue.Count; i++)
            {
                (EngineObject target, double due) = _destroyQueue[i];
                if (due > now)
                {
                    continue;
                }

                _destroyQueue.RemoveAt(i);
                i--;
                any = true;
                if (target is SceneObject obj)
                {
                    DestroyNow(obj);
                }
                else if (target is Component c)
                {
                    DestroyComponentNow(c);
                }
            }

            if (!any)
            {
                return;
            }
        }
    }

    /// <summary>Destroys an object and its children at once: OnDisable, then OnDestroy, then it is missing.</summary>
    public void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        List<SceneObject> tree = RentList();
        CollectTree(obj, tree);
        for (int i = tree.Count - 1; i >= 0; i--)
        {
            SceneObject o = tree[i];
            Sequences.StopAllOn(o);
            IReadOnlyList<Component> cs = o.Components;
            for (int c = cs.Count - 1; c >= 0; c--)
            {
                Component comp = cs[c];
                if (comp._live)
                {
                    comp._live = false;
                    if (comp is Behaviour b)
                    {
                        Unregister(b);
                    }

                    try
                    {
                        comp.CallOnDisable();
                    }
                    catch (Exception ex)
                    {
                        ReportError(comp, "OnDisable", ex);
                    }
                }
            }
        }

        for (int i = tree.Count - 1; i >= 0; i--)
        {
            SceneObject o = tree[i];
            IReadOnlyList<Component> cs = o.Components;
            for (int c = cs.Count - 1; c >= 0; c--)
            {
                FinishComponent(cs[c]);
            }

            o.IsDestroyed = true;
        }

        ReturnList(tree);
        Transform t = obj.Transform;
        if (t.Parent is not null)
        {
            t.Parent.RemoveChildEntry(t);
            t.SetParentRaw(null);
        }
        else
        {
            obj.RootScene?.Roots.Remove(obj);
        }
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        if (c is Transform)
        {
            DestroyNow(c.Owner);
            return;
        }

        if (c._live)
        {
            c._live = false;
            if (c is Behaviour b)
            {
                Unregister(b);
                Sequences.StopAll(b);
            }

            try
            {
                c.CallOnDisable();
            }
            catch (Exception ex)
            {
                ReportError(c, "OnDisable", ex);
            }
        }

        FinishComponent(c);
        c.Owner.RemoveComponentEntry(c);
    }

    private void FinishComponent(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        bool created = c._stage != LifecycleStage.New;
        c._stage = LifecycleStage.Destroyed;
        if (created)
        {
            try
            {
                c.CallOnDestroy();
            }
            catch (Exception ex)
            {
                ReportError(c, "OnDestroy", ex);
            }
        }

        c.IsDestroyed = true;
    }

    // ---- queries ----------------------------------------------------------------------------

    internal T? FindObjectOfType<T>(bool includeInactive)
        where T : Component
    {
        T? found = FindIn<T>(ActiveScene, includeInactive);
        return found ?? FindIn<T>(_persistent, includeInactive);
    }

    private static T? FindIn<T>(Scene scene, bool includeInactive)
        where T : Component
    {
        for (int i = 0; i < scene.Roots.Count; i++)
        {
            T? c = scene.Roots[i].GetComponentInChildren<T>(includeInactive);
            if (c is not null)
            {
                return c;
            }
        }

        return null;
    }

    internal void FindObjectsOfType<T>(List<T> results, bool includeInactive)
        where T : Component
    {
        results.Clear();
        AddAll(ActiveScene, results, includeInactive);
        AddAll(_persistent, results, includeInactive);
    }

    private static void AddAll<T>(Scene scene, List<T> results, bool includeInactive)
        where T : Component
    {
        for (int i = 0; i < scene.Roots.Count; i++)
        {
            scene.Roots[i].CollectInChildren(results, includeInactive);
        }
    }

    internal SceneObject? FindByName(string name)
    {
        return FindNamed(ActiveScene, name) ?? FindNamed(_persistent, name);
    }

    private static SceneObject? FindNamed(Scene scene, string name)
    {
        for (int i = 0; i < scene.Roots.Count; i++)
        {
            SceneObject? o = FindNamed(scene.Roots[i], name);
            if (o is not null)
            {
                return o;
            }
        }

        return null;
    }

    private static SceneObject? FindNamed(SceneObject obj, string name)
    {
        if (!obj.ActiveInHierarchy)
        {
            return null;
        }

        if (obj.Name == name)
        {
            return obj;
        }

        Transform t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            SceneObject? o = FindNamed(t.GetChild(i).Owner, name);
            if (o is not null)
            {
                return o;
            }
        }

        return null;
    }

    // ---- contacts -----------------------------------------------------------------------

    internal void Dispatch(SceneObject obj, HookMask hook, Collider? collider, Collision? collision, SceneObject? source)
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy)
        {
            return;
        }

        IReadOnlyList<Component> cs = obj.Components;
        for (int i = 0; i < cs.Count; i++)
        {
            if (cs[i] is not Behaviour b || !b._live || (b.Hooks & hook) == 0)
            {
                continue;
            }

            try
            {
                switch (hook)
                {
                    case HookMask.TriggerEnter:
                        b.CallOnTriggerEnter(collider!);
                        break;
                    case HookMask.TriggerExit:
                        b.CallOnTriggerExit(collider!);
                        break;
                    case HookMask.CollisionEnter:
                        b.CallOnCollisionEnter(collision!);
                        break;
                    case HookMask.ParticleHit:
                        b.CallOnParticleHit(source!);
                        break;
                }
            }
            catch (Exception ex)
            {
                ReportError(b, hook.ToString(), ex);
            }

            if (obj.IsDestroyed)
            {
                return;
            }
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
