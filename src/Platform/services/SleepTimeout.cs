namespace Duskport.Platform.Services;

/// <summary>
/// The display sleep timeout the game asks for: seconds of idle before the screen may dim, or one
/// of the two special values. It only records the request: the desktop window has no means to hold
/// the screen awake (its windowing layer offers none), so there the system's own setting applies.
/// </summary>
public static class SleepTimeout
{
    /// <summary>The screen never dims while the game runs.</summary>
    public const int NeverSleep = -1;

    /// <summary>The device's own setting applies.</summary>
    public const int SystemSetting = -2;

    /// <summary>The timeout asked for; <see cref="SystemSetting"/> until the game sets one.</summary>
    public static int Current { get; set; } = SystemSetting;

    /// <summary>Whether the game asked for the display to stay awake (a host that can hold it awake reads this).</summary>
    public static bool KeepAwake => Current == NeverSleep;
}
