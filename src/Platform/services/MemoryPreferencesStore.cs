/*
 * Holds integer and string preferences in two dictionaries that act as one key space: setting a
 * key in one removes it from the other, so a key has at most one value and one type. Both
 * dictionaries are touched only under the same lock, which makes each call atomic to other
 * threads. Snapshot hands out sorted copies that later changes do not reach.
 */
namespace Duskport.Platform.Services;

/// <summary>Preferences kept in memory only: the default store, and the one tests use.</summary>
public sealed class MemoryPreferencesStore : IPreferencesStore
{
    private readonly Lock _lock = new();
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            // No conversion between types: after SetString("a", "5"), GetInt("a", 7) answers 7.
            return _ints.TryGetValue(key, out int value) ? value : defaultValue;
        }
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            // Shares the lock with the write below, so no reader finds the key under both types or
            // under neither.
            _strings.Remove(key);
            _ints[key] = value;
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            return _strings.TryGetValue(key, out string? value) ? value : defaultValue;
        }
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Refused before anything changes, so the old value survives and no stored string is null.
        ArgumentNullException.ThrowIfNull(value);
        lock (_lock)
        {
            _ints.Remove(key);
            _strings[key] = value;
        }
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            return _ints.ContainsKey(key) || _strings.ContainsKey(key);
        }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            // The key may be in either dictionary; removing an absent one does nothing.
            _ints.Remove(key);
            _strings.Remove(key);
        }
    }

    public void DeleteAll()
    {
        lock (_lock)
        {
            _ints.Clear();
            _strings.Clear();
        }
    }

    /// <summary>Nothing to write: memory is all there is.</summary>
    public bool Save() => true;

    /// <summary>The integer and string entries, each sorted by key, taken at one moment.</summary>
    internal void Snapshot(out KeyValuePair<string, int>[] ints, out KeyValuePair<string, string>[] strings)
    {
        lock (_lock)
        {
            // Sized and filled under one lock, since an entry added in between would make CopyTo
            // throw.
            ints = new KeyValuePair<string, int>[_ints.Count];
            ((ICollection<KeyValuePair<string, int>>)_ints).CopyTo(ints, 0);
            strings = new KeyValuePair<string, string>[_strings.Count];
            ((ICollection<KeyValuePair<string, string>>)_strings).CopyTo(strings, 0);
        }

        // Sorts the copies outside the lock, so other callers need not wait. Ordinal order ignores
        // culture: "B" (66) comes before "a" (97).
        Array.Sort(ints, static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        Array.Sort(strings, static (a, b) => string.CompareOrdinal(a.Key, b.Key));
    }
}
