namespace Duskport.Platform.Services;

/// <summary>
/// The preferences store every scene shares. Forwards to the store in use: memory until the host
/// hands it the file store with <see cref="Use"/>.
/// </summary>
public static class Preferences
{
    private static IPreferencesStore _store = new MemoryPreferencesStore();

    /// <summary>The store calls go to.</summary>
    public static IPreferencesStore Store => _store;

    /// <summary>Sends every later call to <paramref name="store"/>.</summary>
    public static void Use(IPreferencesStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        _store = store;
    }

    public static int GetInt(string key, int defaultValue = 0) => _store.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => _store.SetInt(key, value);

    public static string GetString(string key, string defaultValue = "") => _store.GetString(key, defaultValue);

    public static void SetString(string key, string value) => _store.SetString(key, value);

    public static bool HasKey(string key) => _store.HasKey(key);

    public static void DeleteKey(string key) => _store.DeleteKey(key);

    public static void DeleteAll() => _store.DeleteAll();

    /// <summary>Writes the store to lasting storage at once; answers whether that worked.</summary>
    public static bool Save() => _store.Save();

    /// <summary>Writes changes that have waited long enough (see <see cref="IPreferencesStore.AutoSave"/>).</summary>
    public static void AutoSave(double now) => _store.AutoSave(now);

    /// <summary>Why progress cannot be saved just now, or empty.</summary>
    public static string SaveProblem => _store.SaveProblem;

    /// <summary>Rises each time saving starts to fail.</summary>
    public static int SaveProblemCount => _store.SaveProblemCount;
}
