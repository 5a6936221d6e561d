namespace Duskport.Platform.Input;

/// <summary>
/// The rules of rebinding, shared by every bindings table: Esc (and no key) can never be bound;
/// a key another action holds is swapped, so that action takes the rebound action's old first key;
/// the rebound action keeps its other keys. Subclasses read and write one action's keys and save.
/// Also holds the table the game's settings screen uses (<see cref="Current"/>).
/// </summary>
public abstract class RebindableControls : IControlBindings
{
    /// <summary>The controls of the running host, or null where there are none (headless runs).</summary>
    public static IControlBindings? Current { get; set; }

    public abstract int Count { get; }

    public abstract string ActionAt(int index);

    public abstract IReadOnlyList<Key> KeysAt(int index);

    /// <summary>Whether a key may be bound to an action at all.</summary>
    public static bool CanBind(Key key) => key is not Key.None and not Key.Escape and not Key.Count;

    public RebindOutcome Rebind(int index, Key key)
    {
        if ((uint)index >= (uint)Count)
        {
            return RebindOutcome.Unknown;
        }

        if (!CanBind(key))
        {
            return RebindOutcome.Refused;
        }

        IReadOnlyList<Key> mine = KeysAt(index);
        if (mine.Count > 0 && mine[0] == key)
        {
            return RebindOutcome.Unchanged;
        }

        Key old = mine.Count > 0 ? mine[0] : Key.None;
        RebindOutcome outcome = RebindOutcome.Bound;
        for (int j = 0; j < Count; j++)
        {
            if (j == index || !Contains(KeysAt(j), key))
            {
                continue;
            }

            SetKeys(j, Replace(KeysAt(j), key, old));
            outcome = RebindOutcome.Swapped;
        }

        var keys = new List<Key>(mine.Count + 1) { key };
        for (int i = 1; i < mine.Count; i++)
        {
            if (mine[i] != key && !keys.Contains(mine[i]))
            {
                keys.Add(mine[i]);
            }
        }

        SetKeys(index, [.. keys]);
        Save();
        return outcome;
    }

    /// <summary>Gives the action these keys (first one first).</summary>
    protected abstract void SetKeys(int index, Key[] keys);

    /// <summary>Writes the bindings to lasting storage.</summary>
    protected abstract void Save();

    private static bool Contains(IReadOnlyList<Key> keys, Key key)
    {
        for (int i = 0; i < keys.Count; i++)
        {
            if (keys[i] == key)
            {
                return true;
            }
        }

        return false;
    }

    // The other action gets the old key in place of the taken one, or just loses it.
    private static Key[] Replace(IReadOnlyList<Key> keys, Key taken, Key old)
    {
        var result = new List<Key>(keys.Count);
        bool hasOld = old != Key.None && Contains(keys, old);
        for (int i = 0; i < keys.Count; i++)
        {
            if (keys[i] != taken)
            {
                result.Add(keys[i]);
            }
            else if (old != Key.None && !hasOld)
            {
                result.Add(old);
            }
        }

        return [.. result];
    }
}
