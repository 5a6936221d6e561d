using System.Collections.Concurrent;

namespace Duskport.Platform.Core;

/// <summary>
/// The factories, field copiers and hook masks compiled with an assembly for its components and
/// [CopyDeep] classes: the build writes them for every type it can name and registers them when the
/// assembly loads, so making and copying components spends no time in reflection or compiling at run
/// time. A type without them (a private nested type, say) gets them at run time by the same rules.
/// </summary>
public static class CompiledCopiers
{
    private static readonly ConcurrentDictionary<Type, Entry> Entries = new();

    /// <summary>
    /// Registers a type's factory, its copier, the names of the fields the copier carries over
    /// (comma-separated, which checks compare with the rules) and the lifecycle hooks it overrides.
    /// </summary>
    public static void Register(Type type, Func<object> create, Action<object, object, CopyContext> copy, string fields, HookMask hooks)
        => Entries[type] = new Entry(create, copy, fields, hooks);

    /// <summary>The field names a type's compiled copier carries over, or null when it has none.</summary>
    public static string? FieldsOf(Type type) => Entries.TryGetValue(type, out Entry entry) ? entry.Fields : null;

    /// <summary>How many types of the loaded assemblies have compiled copiers.</summary>
    public static int Count => Entries.Count;

    internal static bool TryGet(Type type, out Entry entry) => Entries.TryGetValue(type, out entry);

    internal readonly record struct Entry(Func<object> Create, Action<object, object, CopyContext> Copy, string Fields, HookMask Hooks);
}
