namespace Duskport.Platform.Core;

/// <summary>
/// The game's scenes by build index and name. A builder only creates objects and fills fields;
/// the lifecycle starts when the scene is activated. One builder may serve several names.
/// </summary>
public static class SceneBuildList
{
    private static readonly List<Entry> Entries = [];

    public static int Count => Entries.Count;

    /// <summary>Registers (or replaces) the scene at a build index.</summary>
    public static void Register(int index, string name, Action<SceneBuildContext> builder)
    {
        for (int i = 0; i < Entries.Count; i++)
        {
            if (Entries[i].Index == index)
            {
                Entries[i] = new Entry(index, name, builder);
                return;
            }
        }

        Entries.Add(new Entry(index, name, builder));
        Entries.Sort(static (a, b) => a.Index.CompareTo(b.Index));
    }

    public static void Clear() => Entries.Clear();

    /// <summary>The scene at a position of the list, in build-index order (0 to <see cref="Count"/> − 1).</summary>
    public static Entry At(int position) => Entries[position];

    public static bool TryGet(int index, out Entry entry)
    {
        for (int i = 0; i < Entries.Count; i++)
        {
            if (Entries[i].Index == index)
            {
                entry = Entries[i];
                return true;
            }
        }

        entry = default;
        return false;
    }

    public static bool TryGet(string name, out Entry entry)
    {
        for (int i = 0; i < Entries.Count; i++)
        {
            if (string.Equals(Entries[i].Name, name, StringComparison.Ordinal))
            {
                entry = Entries[i];
                return true;
            }
        }

        entry = default;
        return false;
    }

    /// <summary>One scene of the list.</summary>
    public readonly record struct Entry(int Index, string Name, Action<SceneBuildContext> Builder);
}
