namespace Duskport.Platform.Input;

/// <summary>What a rebind did.</summary>
public enum RebindOutcome
{
    /// <summary>The key was free and is now the action's.</summary>
    Bound,

    /// <summary>The key was another action's; that action took this one's old key.</summary>
    Swapped,

    /// <summary>The key was the action's already.</summary>
    Unchanged,

    /// <summary>The key cannot be bound (Esc is kept for pausing and going back).</summary>
    Refused,

    /// <summary>No action at that index.</summary>
    Unknown,
}
