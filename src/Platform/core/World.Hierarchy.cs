/*
 * Keeps each object's active-in-hierarchy flag in step with its ancestors when objects are
 * switched, reparented or copied, then lets the component lifecycle follow. UpdateActiveFlags
 * first writes the flags of the whole subtree without running component code; only after that do
 * ApplyActivationChanges, StartLifecycle or RefreshLive make the calls. A reparent comes as a
 * pair: OnBeforeReparent while the old parent is still linked, OnAfterReparent once the new one
 * is, with _reparentWasLive carried between them.
 */
using System.Numerics;

namespace Duskport.Platform.Core;

/// <summary>Activation and reparenting under the hierarchy, and template copies.</summary>
public sealed partial class World
{
    /// <summary>Updates active-in-hierarchy flags under an object and runs the lifecycle calls that follow.</summary>
    internal void RefreshActivation(SceneObject obj)
    {
        // A root has no parent, so it is treated as having an active one and its own flag alone
        // decides.
        bool parentActive = obj.Transform.Parent?.Owner.ActiveInHierarchy ?? true;
        List<SceneObject> changed = RentList();
        UpdateActiveFlags(obj, parentActive, changed);
        // Outside a live scene the flags are still updated, but no component is called.
        if (changed.Count > 0 && IsInLiveScene(obj))
        {
            ApplyActivationChanges(changed);
        }

        ReturnList(changed);
    }

    /// <summary>
    /// UpdateActiveFlags lists parents before children, so walking [parent, child] backwards
    /// disables the child first.
    /// </summary>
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
        // Flags are read again here because the OnDisable calls above may have switched objects in
        // the meantime.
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

    /// <summary>
    /// An object is active only if its own flag and those of its ancestors are set. When a parent
    /// is switched on, a child whose _activeSelf is false gets true &amp;&amp; false = false, stays
    /// out of the changed list and passes false on to its own children.
    /// </summary>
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
        // The changes are dropped because ActivateScene hands every object of the scene to
        // StartLifecycle anyway.
        List<SceneObject> ignored = RentList();
        for (int i = 0; i < scene.Roots.Count; i++)
        {
            UpdateActiveFlags(scene.Roots[i], true, ignored);
        }

        ReturnList(ignored);
    }

    private bool _reparentWasLive;

    /// <summary>
    /// Must run before the parent link changes, as Transform.Root and IsInLiveScene would otherwise
    /// answer for the new tree.
    /// </summary>
    internal void OnBeforeReparent(SceneObject obj, Transform? newParent)
    {
        _reparentWasLive = IsInLiveScene(obj);
        SceneObject root = obj.Transform.Root.Owner;
        if (obj.Transform.Parent is null)
        {
            // Leaving the root list of its scene (or ceasing to be a template root).
            obj.RootScene?.Roots.Remove(obj);
            // A root that is given a null parent again keeps its RootScene, which lets
            // OnAfterReparent put it back, at the end of the root list.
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

        // Copied before any component call below, since such a call can reparent another object
        // and overwrite the field.
        bool wasLive = _reparentWasLive;
        bool parentActive = obj.Transform.Parent?.Owner.ActiveInHierarchy ?? true;
        List<SceneObject> changed = RentList();
        UpdateActiveFlags(obj, parentActive, changed);
        bool liveNow = IsInLiveScene(obj);
        if (liveNow && !wasLive)
        {
            // Moved from a template or a detached tree into a running scene.
            List<SceneObject> tree = RentList();
            // The whole tree is started, not just the changed objects: one whose flag was already
            // true in the template has not been enabled yet.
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
            // Objects with unchanged flags must go down too. RefreshLive finds the tree no longer
            // in a live scene and runs OnDisable, children first.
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

    /// <summary>A recycled copy of a template when its pool has one, else a new copy.</summary>
    private SceneObject TakeOrCopy(SceneObject original)
    {
        if (!original.IsTemplateRoot)
        {
            return ObjectCopier.CopyTree(original);
        }

        if (original._pool is { Count: > 0 } pool)
        {
            SceneObject reused = pool.Pop();
            TemplatePool.Revive(reused, original, _copyContext);
            reused._template = original;
            return reused;
        }

        SceneObject copy = ObjectCopier.CopyTree(original);
        // The answer of CanRecycle is kept on the template: 0 means not asked yet, 1 yes and -1
        // no, so later copies skip the check.
        if (original._recyclable == 0)
        {
            original._recyclable = TemplatePool.CanRecycle(original) ? 1 : -1;
        }

        if (original._recyclable > 0)
        {
            copy._template = original;
        }

        return copy;
    }

    /// <summary>
    /// Parent, name and placement are settled before StartLifecycle, so OnCreate and OnEnable
    /// already see them. With keepPlacement the position and rotation arguments are ignored.
    /// </summary>
    internal SceneObject InstantiateCopy(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent, bool keepPlacement)
    {
        SceneObject copy = TakeOrCopy(original);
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
        // The list first only catches the flag changes; it is emptied so that CollectTree can fill
        // it with the full copy.
        tree.Clear();
        if (IsInLiveScene(copy))
        {
            CollectTree(copy, tree);
            StartLifecycle(tree);
        }

        ReturnList(tree);

        return copy;
    }
}
