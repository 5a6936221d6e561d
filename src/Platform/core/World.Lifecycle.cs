
/*
 * Moves components through the stages New, Created and Started and keeps their live state in step
 * with their object and scene. StartLifecycle and OnComponentAdded bring in new components, and
 * RefreshLive is the one place that turns a component on or off. Turning on registers a behaviour
 * in the hook lists the frame loop runs and queues its start; RunStarts empties that queue early
 * in each frame. Stage and live flags are written before the matching component call, because such
 * calls can re-enter this code.
 */
namespace Duskport.Platform.Core;

/// <summary>Component lifecycle: creation, enabling, hook registration and starts.</summary>
public sealed partial class World
{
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

    /// <summary>
    /// The caller must not touch the list afterwards, as the next RentList may hand it to another
    /// walk.
    /// </summary>
    private void ReturnList(List<SceneObject> list)
    {
        list.Clear();
        _listPool.Push(list);
    }

    /// <summary>
    /// The root decides for the whole tree. A root without a scene, such as a detached one, is not
    /// live.
    /// </summary>
    private static bool IsInLiveScene(SceneObject obj)
    {
        SceneObject root = obj.Transform.Root.Owner;
        return !root.IsTemplateRoot && root.RootScene is { IsLive: true };
    }

    /// <summary>
    /// A component added to an inactive or non-live object is left at New; StartLifecycle reaches
    /// it when the object comes up.
    /// </summary>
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
            // Checked again because an OnCreate from the first pass may have deactivated or
            // destroyed an object in the list.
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

        // Set before the call so that a nested EnsureCreated cannot run OnCreate twice. An
        // OnCreate that throws still counts as done and is not retried.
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

        // EnabledSelf is read after EnsureCreated, so a component that disables itself in OnCreate
        // gets no OnEnable. A disabled component on an active object is still created.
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
                // Registered before OnEnable: if OnEnable disables the behaviour, the nested
                // RefreshLive unregisters it, and registering afterwards would put it back in the
                // lists.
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

            // _live is tested again because OnEnable may have switched the behaviour off.
            // _startQueued prevents a second entry when it goes off and on before the next
            // RunStarts.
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

    /// <summary>
    /// Does not look at Hooks, so Remove is also called on lists that Register skipped.
    /// </summary>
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
            // Cleared before the checks so that RefreshLive can queue a skipped behaviour again.
            b._startQueued = false;
            if (b.IsDestroyed || b._stage != LifecycleStage.Created || !b._live)
            {
                continue; // started later when it becomes live again
            }

            // The stage advances even without a Start hook; otherwise each later enable would
            // queue the behaviour again.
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
}
