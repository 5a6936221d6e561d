/*
 * Searches the active scene and then the persistent one for components or named objects, and
 * delivers contact events to the behaviours of one object. Searches go root by root in list order.
 * While a builder runs, ActiveScene is still the previous scene, so objects being built are not
 * found.
 */
using Duskport.Platform.Physics;

namespace Duskport.Platform.Core;

/// <summary>Finding objects and components in the loaded scene and the survivors, and contact dispatch.</summary>
public sealed partial class World
{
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

    /// <summary>
    /// Replaces the contents of the caller's list; the clear happens once here so that both scenes
    /// can add to it.
    /// </summary>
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

    /// <summary>
    /// Depth first, an object before its children: with roots A (child X) and X, a search for X
    /// returns the child of A.
    /// </summary>
    private static SceneObject? FindNamed(SceneObject obj, string name)
    {
        // Skips the whole subtree, since nothing below an inactive object can be active.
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
        if (obj.IsDestroyed || !obj.ActiveInHierarchy || (obj.BehaviourHooks & hook) == 0)
        {
            return;
        }

        List<Component> cs = obj.ComponentList;
        for (int i = 0; i < cs.Count; i++)
        {
            // _live is read per behaviour at its turn, so one that an earlier call in this loop
            // disabled is passed over.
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
                // Unless RethrowErrors is set, the loop goes on and the remaining behaviours still
                // get the contact.
                ReportError(b, hook.ToString(), ex);
            }

            // A call may have destroyed the object, in which case its other behaviours must not
            // hear of the contact.
            if (obj.IsDestroyed)
            {
                return;
            }
        }
    }
}
