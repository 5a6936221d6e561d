namespace Duskport.Platform.Input;

/// <summary>
/// The player's rebindable controls as the settings screen sees them: a list of actions, what
/// presses each now, and a rebind that takes effect at once and is saved at once. The desktop
/// implements it over its bindings table (<see cref="RebindableControls"/> holds the rules).
/// </summary>
public interface IControlBindings
{
    /// <summary>Number of actions listed.</summary>
    int Count { get; }

    /// <summary>The action's name in the bindings table ("Punch", "MoveLeft").</summary>
    string ActionAt(int index);

    /// <summary>The keys that press the action now, first one first; may be empty (mouse or pad only).</summary>
    IReadOnlyList<Key> KeysAt(int index);

    /// <summary>Binds the action's first key; see <see cref="RebindableControls.Rebind"/> for the rules.</summary>
    RebindOutcome Rebind(int index, Key key);
}
