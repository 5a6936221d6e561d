using System.Numerics;

namespace Duskport.Platform.Core;

/// <summary>
/// Base of everything that lives in a scene: scene objects and their components. A destroyed
/// object compares equal to null, so game code can test a reference it keeps with <c>== null</c>.
/// </summary>
public abstract class EngineObject
{
    /// <summary>
    /// True once the object has been destroyed. The engine never uses it again, except a whole copy of
    /// a template, which a later Instantiate of that template may hand out again as a fresh copy.
    /// </summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>How many times the engine handed this object out again (a recycled copy); older destroy requests no longer apply.</summary>
    internal int _life;

    // Small enough to inline, so a test against null is one field read where it stands.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        if (ReferenceEquals(a, b))
        {
            return true;
        }

        if (b is null)
        {
            return a!.IsDestroyed;
        }

        if (a is null)
        {
            return b.IsDestroyed;
        }

        return a.IsDestroyed && b.IsDestroyed; // two different objects are equal only as two missing ones
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    /// <summary>True when the reference is set and not destroyed.</summary>
    public static bool IsAlive(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>Destroys an object or a component at the end of this frame, or after a delay of game time.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }

        World.Current.ScheduleDestroy(obj, delay);
    }

    /// <summary>Copies a template (or a live object) with its children and components.</summary>
    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
        => World.Current.InstantiateCopy(original, position, rotation, parent, keepPlacement: false);

    /// <summary>Copies a template at the template's own placement.</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null)
        => World.Current.InstantiateCopy(original, default, Quaternion.Identity, parent, keepPlacement: true);

    /// <summary>Copies the object a component sits on and returns the matching component of the copy.</summary>
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null)
        where T : Component
    {
        SceneObject copy = Instantiate(original.Owner, position, rotation, parent);
        return copy.GetComponent<T>()!;
    }

    /// <summary>Keeps an object (a root) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(SceneObject obj) => World.Current.MarkPersistent(obj);

    /// <summary>The first live component of the type in the loaded scene or among surviving objects.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false)
        where T : Component => World.Current.FindObjectOfType<T>(includeInactive);

    /// <summary>Every component of the type in the loaded scene and among surviving objects.</summary>
    public static void FindObjectsOfType<T>(List<T> results, bool includeInactive = false)
        where T : Component => World.Current.FindObjectsOfType(results, includeInactive);
}
