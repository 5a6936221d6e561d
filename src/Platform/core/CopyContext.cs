namespace Duskport.Platform.Core;

/// <summary>
/// Maps originals to copies while a tree is copied; a field copier (compiled by the build or at run
/// time) carries each field over through it, so references into the copied tree point into the copy.
/// </summary>
public sealed class CopyContext
{
    internal readonly Dictionary<EngineObject, EngineObject> Map = new(ReferenceEqualityComparer.Instance);
    internal readonly List<(Component Src, Component Dst)> Pairs = [];

    internal CopyContext()
    {
    }

    /// <summary>The copy of an object of the copied tree, or the object itself when it lies outside.</summary>
    public T? Remap<T>(T? value)
        where T : EngineObject
    {
        if (value is null)
        {
            return null;
        }

        return Map.TryGetValue(value, out EngineObject? mapped) ? (T)mapped : value;
    }

    /// <summary>A new array of the elements' copies (see <see cref="Remap"/>).</summary>
    public T[]? RemapArray<T>(T[]? value)
        where T : EngineObject
    {
        if (value is null)
        {
            return null;
        }

        var copy = new T[value.Length];
        for (int i = 0; i < value.Length; i++)
        {
            copy[i] = Remap(value[i])!;
        }

        return copy;
    }

    /// <summary>A new list of the elements' copies (see <see cref="Remap"/>).</summary>
    public List<T>? RemapList<T>(List<T>? value)
        where T : EngineObject
    {
        if (value is null)
        {
            return null;
        }

        var copy = new List<T>(value.Count);
        for (int i = 0; i < value.Count; i++)
        {
            copy.Add(Remap(value[i])!);
        }

        return copy;
    }

    /// <summary>A copy of an array of values, so the copy never shares it with its original.</summary>
    public T[]? CloneArray<T>(T[]? value) => value is null ? null : (T[])value.Clone();

    /// <summary>A copy of a list of values.</summary>
    public List<T>? CloneList<T>(List<T>? value) => value is null ? null : new List<T>(value);

    /// <summary>A copy of its own of a [CopyDeep] object, its fields carried over by the same rules.</summary>
    public T? CopyDeep<T>(T? value)
        where T : class
    {
        if (value is null)
        {
            return null;
        }

        var copy = (T)ObjectCopier.FactoryFor(value.GetType())();
        ObjectCopier.CopierFor(value.GetType())(value, copy, this);
        return copy;
    }
}
