namespace Duskport.Platform.Services;

/// <summary>
/// A persistent map from text keys to 32-bit integers or strings. Each key holds one type at a
/// time: reading it as the other type gives the default, writing it as the other type replaces it.
/// </summary>
public interface IPreferencesStore
{
    /// <summary>The integer under the key, or <paramref name="defaultValue"/> when absent or a string.</summary>
    int GetInt(string key, int defaultValue = 0);

    /// <summary>Stores an integer under the key at once; <see cref="Save"/> makes it last.</summary>
    void SetInt(string key, int value);

    /// <summary>The string under the key, or <paramref name="defaultValue"/> when absent or an integer.</summary>
    string GetString(string key, string defaultValue = "");

    /// <summary>Stores a string under the key at once; <see cref="Save"/> makes it last.</summary>
    void SetString(string key, string value);

    /// <summary>Whether the key holds a value of either type.</summary>
    bool HasKey(string key);

    /// <summary>Removes the key and its value.</summary>
    void DeleteKey(string key);

    /// <summary>Removes every key.</summary>
    void DeleteAll();

    /// <summary>Writes the current values to lasting storage. Answers whether that worked; never throws.</summary>
    bool Save();

    /// <summary>
    /// Called often by the host with a steadily rising clock in seconds: writes changes that have
    /// waited long enough, so a crash loses at most the last second. Stores held in memory do nothing.
    /// </summary>
    void AutoSave(double now)
    {
    }

    /// <summary>Why the last write failed, or empty while writes work.</summary>
    string SaveProblem => string.Empty;

    /// <summary>Rises each time writes start failing after working (or from the start), so a notice shows once per trouble.</summary>
    int SaveProblemCount => 0;
}
