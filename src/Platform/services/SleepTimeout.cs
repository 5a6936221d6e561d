namespace Duskport.Platform.Services;

/// <summary>
/// The display sleep timeout the game asks for: seconds of idle before the screen may dim, or one
/// of the two special values. On the desktop the window host reads it and keeps the screen awake.
/// </summary>
public static class SleepTimeout
{
    /// <summary>The screen never dims while the game runs.</summary>
    public const int NeverSleep = -1;

    /// <summary>The device's own setting applies.</summary>
    public const int SystemSetting = -2;

    /// <summary>The timeout asked for; <see cref="SystemSetting"/> until the game sets one.</summary>
    public static int Current { get; set; } = SystemSetting;

    /// <summary>Whether the host should keep the display awake.</summary>
    public static bool KeepAwake => Current == NeverSleep;
}
