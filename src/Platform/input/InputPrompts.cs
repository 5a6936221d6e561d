namespace Duskport.Platform.Input;

/// <summary>
/// How the host names the control bound to an action ("J", "RMB", "Shift"), so key prompts on the
/// interface follow the player's bindings. The desktop sets the describer; without one, prompts
/// use the fallback they are given.
/// </summary>
public static class InputPrompts
{
    /// <summary>Answers the short label of an action's first control, or empty when it has none.</summary>
    public static Func<string, string>? Describe { get; set; }

    public static string For(string action, string fallback)
    {
        string label = Describe?.Invoke(action) ?? string.Empty;
        return label.Length > 0 ? label : fallback;
    }
}
