namespace Duskport.Platform.Services;

/// <summary>
/// The platform the game runs as: the desktop unless the host (a --platform flag) or a test says
/// otherwise, so phone-only paths can be exercised on the desktop.
/// </summary>
public static class PlatformInfo
{
    /// <summary>The running platform.</summary>
    public static RuntimePlatformKind Current { get; set; } = RuntimePlatformKind.Desktop;

    /// <summary>Whether the running platform is Android or iPhone.</summary>
    public static bool IsPhone => Current is RuntimePlatformKind.Android or RuntimePlatformKind.IPhone;

    /// <summary>Reads a platform name ("desktop", "android", "iphone"; any case, surrounding blanks ignored).</summary>
    public static bool TryParse(string? text, out RuntimePlatformKind kind)
    {
        // Enum.TryParse would also take digits and comma lists; only the names are meant here.
        string name = text?.Trim() ?? string.Empty;
        if (name.Equals("desktop", StringComparison.OrdinalIgnoreCase))
        {
            kind = RuntimePlatformKind.Desktop;
            return true;
        }

        if (name.Equals("android", StringComparison.OrdinalIgnoreCase))
        {
            kind = RuntimePlatformKind.Android;
            return true;
        }

        if (name.Equals("iphone", StringComparison.OrdinalIgnoreCase))
        {
            kind = RuntimePlatformKind.IPhone;
            return true;
        }

        kind = RuntimePlatformKind.Desktop;
        return false;
    }
}
