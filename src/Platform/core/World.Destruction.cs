
/*
 * Tears down scene objects and components, either at once or when a queued due time in game time
 * is reached. ScheduleDestroy fills the queue, and ProcessDestroyQueue hands each due target to
 * DestroyNow or DestroyComponentNow, which both finish components through FinishComponent. An
 * object's tree is disabled in full before any of it is finished. A template copy that kept its
 * shape then goes to its template's pool, so queue entries carry the target's life number to tell
 * one use of an object from the next.
 */
namespace Duskport.Platform.Core;

/// <summary>Destruction: the end-of-frame queue and tearing objects and components down.</summary>
public sealed partial class World
{
    /// <summary>
    /// Keeps one entry per target and life, and a repeated request can only bring it forward. With
    /// an entry due at 5, a request for 3 moves it to 3, and one for 8 changes nothing. A negative
    /// delay counts as zero.
    /// </summary>
    internal void ScheduleDestroy(EngineObject target, float delay)
    {
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            if (ReferenceEquals(_destroyQueue[i].Target, target) && _destroyQueue[i].Life == target._life)
            {
                double due = GameTime.TimeValue + Math.Max(0f, delay);
                if (due < _destroyQueue[i].Due)
                {
                    _destroyQueue[i] = (target, due, target._life);
                }

                return;
            }
        }

        _destroyQueue.Add((target, GameTime.TimeValue + Math.Max(0f, delay), target._life));
    }

    private void ProcessDestroyQueue()
    {
        double now = GameTime.TimeValue + TimeEpsilon;
        // A handler run during a pass may bring forward an entry the scan has already skipped, so
        // passes repeat until one finds nothing due. After eight passes, anything left waits in
        // the queue for the next call.
        for (int guard = 0; guard < 8; guard++)
        {
            bool any = false;
            for (int i = 0; i < _destroyQueue.Count; i++)
            {
                (EngineObject target, double due, int life) = _destroyQueue[i];
                if (due > now)
                {
                    continue;
                }

                // The entry leaves the queue before its target is torn down, since handlers may
                // schedule more meanwhile. Stepping the index back keeps the scan from skipping
                // the entry that slides into this slot.
                _destroyQueue.RemoveAt(i);
                i--;
                if (life != target._life)
                {
                    continue; // asked for in an earlier life of a recycled copy
                }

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
                    // Cleared before the handler runs, so a nested destroy from inside OnDisable
                    // does not disable this component again.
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

        // A second loop, so that OnDisable handlers run before this call finishes any component of
        // the tree.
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

        Transform t = obj.Transform;
        if (t.Parent is not null)
        {
            // SetParentRaw does not take the transform out of the old parent's child list, so that
            // is done here first. It still needs the old Parent link to lower the watcher counts
            // above.
            t.Parent.RemoveChildEntry(t);
            t.SetParentRaw(null);
        }
        else
        {
            obj.RootScene?.Roots.Remove(obj);
        }

        // Recycle reads the tree list, so the list is returned only afterwards.
        Recycle(obj, tree);
        ReturnList(tree);
    }

    /// <summary>A whole copy of a template goes back to its pool, its pending calls dropped.</summary>
    private void Recycle(SceneObject obj, List<SceneObject> tree)
    {
        SceneObject? template = obj._template;
        obj._template = null;
        if (template is null || template.IsDestroyed || !TemplatePool.SameShape(obj, template))
        {
            return;
        }

        // Made at its full size: a pool that grew as a fight spread would allocate in the middle of it.
        Stack<SceneObject> pool = template._pool ??= new Stack<SceneObject>(TemplatePool.Capacity);
        if (pool.Count >= TemplatePool.Capacity)
        {
            return;
        }

        // The same component instances are handed out again, so a call left pending could reach
        // the copy's next life.
        for (int i = 0; i < tree.Count; i++)
        {
            IReadOnlyList<Component> cs = tree[i].Components;
            for (int c = 0; c < cs.Count; c++)
            {
                if (cs[c] is Behaviour b)
                {
                    DelayedCalls.Cancel(b, null);
                }
            }
        }

        pool.Push(obj);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        // An object cannot go on without its Transform, so destroying that component destroys the
        // whole owner with its children.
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

        // Read before the stage is overwritten: a component still in the New stage gets no
        // OnDestroy call.
        bool created = c._stage != LifecycleStage.New;
        c._stage = LifecycleStage.Destroyed;
        if (created)
        {
            // An exception from a handler is reported and not passed on, so the rest of the
            // teardown still runs.
            try
            {
                c.CallOnDestroy();
            }
            catch (Exception ex)
            {
                ReportError(c, "OnDestroy", ex);
            }
        }

        // Set after the handler, so OnDestroy still sees its own component as not destroyed.
        c.IsDestroyed = true;
    }
}
