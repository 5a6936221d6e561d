namespace Duskport.Platform.Animation;

/// <summary>
/// The named values of one kind on an animation controller (its bools, say). A controller has a
/// handful of each, read and written by the same name literals many times a frame, so they sit in
/// one short array looked through by reference first and by text after: no hashing of the name.
/// </summary>
internal sealed class ParameterValues<T>
    where T : struct
{
    private Entry[] _entries = new Entry[8];
    private int _count;

    public bool TryGetValue(string name, out T value)
    {
        int i = IndexOf(name);
        if (i < 0)
        {
            value = default;
            return false;
        }

        value = _entries[i].Value;
        return true;
    }

    /// <summary>The value kept under the name, added as the default when there is none yet.</summary>
    public ref T GetOrAdd(string name, out bool existed)
    {
        int i = IndexOf(name);
        existed = i >= 0;
        if (i < 0)
        {
            if (_count == _entries.Length)
            {
                Array.Resize(ref _entries, _count * 2);
            }

            i = _count++;
            _entries[i] = new Entry(name, default);
        }

        return ref _entries[i].Value;
    }

    private int IndexOf(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Entry[] entries = _entries;
        int count = _count;
        for (int i = 0; i < count; i++)
        {
            if (ReferenceEquals(entries[i].Name, name))
            {
                return i;
            }
        }

        for (int i = 0; i < count; i++)
        {
            if (string.Equals(entries[i].Name, name, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    private struct Entry(string name, T value)
    {
        public readonly string Name = name;
        public T Value = value;
    }
}
