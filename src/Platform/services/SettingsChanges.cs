using Duskport.Platform.Core;

namespace Duskport.Platform.Services;

/// <summary>
/// Tells the host that a setting in <see cref="AppSettings.Current"/> changed, so it applies it at
/// once (volumes, window mode, mouse sensitivity…). The settings screen raises it after each change.
/// </summary>
public static class SettingsChanges
{
    static SettingsChanges() => ProgramRun.Register(static () => Changed = null);

    /// <summary>Raised with the key that changed.</summary>
    public static event Action<string>? Changed;

    public static void Notify(string key) => Changed?.Invoke(key);
}
