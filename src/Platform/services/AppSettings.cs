using System.Globalization;
using System.Text.Json;

namespace Duskport.Platform.Services;

/// <summary>
/// Settings the game is configured with rather than progress: ad unit ids, external links, screen
/// resolution, volumes. A flat JSON object in settings.json beside the saves; every value is kept
/// as text and read through typed getters with defaults. A bad file never stops the game.
/// </summary>
/// <remarks>Numbers are read and written in the invariant culture, so a file means the same everywhere.</remarks>
public sealed class AppSettings
{
    /// <summary>Name of the settings file inside the data folder.</summary>
    public const string FileName = "settings.json";

    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        // The file is edited by hand; comments and a stray trailing comma should not lose it.
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private readonly Lock _lock = new();
    private readonly Lock _saveLock = new();
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private bool _fileIsGood;

    /// <summary>Empty settings held in memory only.</summary>
    public AppSettings()
    {
    }

    private AppSettings(string filePath)
    {
        FilePath = filePath;
        SafeJsonFile.Source source = SafeJsonFile.Load(filePath, ReadOptions, Apply, _values.Clear);
        _fileIsGood = source == SafeJsonFile.Source.Main;
    }

    /// <summary>The settings the game reads; empty until the host loads the file and hands it over.</summary>
    public static AppSettings Current { get; set; } = new();

    /// <summary>Full path of the settings file, or null for settings held in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>The keys present, in no particular order.</summary>
    public IReadOnlyCollection<string> Keys
    {
        get
        {
            lock (_lock)
            {
                return [.. _values.Keys];
            }
        }
    }

    /// <summary>Loads settings.json from <paramref name="directory"/>; never throws on a bad or missing file.</summary>
    public static AppSettings Load(string directory) =>
        new(Path.Combine(Path.GetFullPath(directory), FileName));

    public bool HasKey(string key)
    {
        lock (_lock)
        {
            return _values.ContainsKey(key);
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_lock)
        {
            return _values.TryGetValue(key, out string? value) ? value : defaultValue;
        }
    }

    /// <summary>The value as a 32-bit integer, or <paramref name="defaultValue"/> when absent or not one.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        int.TryParse(GetString(key, string.Empty), NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) ? value : defaultValue;

    /// <summary>The value as a finite number, or <paramref name="defaultValue"/> when absent or not one.</summary>
    public float GetFloat(string key, float defaultValue = 0f) =>
        float.TryParse(GetString(key, string.Empty), NumberStyles.Float, CultureInfo.InvariantCulture, out float value) && float.IsFinite(value)
            ? value
            : defaultValue;

    /// <summary>The value as true or false (any case), or <paramref name="defaultValue"/> otherwise.</summary>
    public bool GetBool(string key, bool defaultValue = false) =>
        bool.TryParse(GetString(key, string.Empty), out bool value) ? value : defaultValue;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (_lock)
        {
            _values[key] = value;
        }
    }

    public void SetInt(string key, int value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));

    public void SetFloat(string key, float value) => SetString(key, value.ToString("R", CultureInfo.InvariantCulture));

    public void SetBool(string key, bool value) => SetString(key, value ? "true" : "false");

    public void DeleteKey(string key)
    {
        lock (_lock)
        {
            _values.Remove(key);
        }
    }

    /// <summary>Writes the file the same safe way as the preferences. True for settings held in memory only.</summary>
    public bool Save()
    {
        if (FilePath == null)
        {
            return true;
        }

        lock (_saveLock)
        {
            KeyValuePair<string, string>[] entries;
            lock (_lock)
            {
                entries = new KeyValuePair<string, string>[_values.Count];
                ((ICollection<KeyValuePair<string, string>>)_values).CopyTo(entries, 0);
            }

            Array.Sort(entries, static (a, b) => string.CompareOrdinal(a.Key, b.Key));
            bool saved = SafeJsonFile.Save(FilePath, _fileIsGood, writer => Write(writer, entries), null);
            _fileIsGood |= saved;
            return saved;
        }
    }

    private static void Write(Utf8JsonWriter writer, KeyValuePair<string, string>[] entries)
    {
        writer.WriteStartObject();
        for (int i = 0; i < entries.Length; i++)
        {
            writer.WriteString(entries[i].Key, entries[i].Value);
        }

        writer.WriteEndObject();
    }

    private bool Apply(JsonElement root)
    {
        foreach (JsonProperty entry in root.EnumerateObject())
        {
            switch (entry.Value.ValueKind)
            {
                case JsonValueKind.String:
                    _values[entry.Name] = entry.Value.GetString()!;
                    break;
                case JsonValueKind.Number:
                    // Kept as written, so 0.75 stays 0.75 and a large id loses no digits.
                    _values[entry.Name] = entry.Value.GetRawText();
                    break;
                case JsonValueKind.True:
                case JsonValueKind.False:
                    _values[entry.Name] = entry.Value.ValueKind == JsonValueKind.True ? "true" : "false";
                    break;
                default:
                    Log.Error("Skipped the setting \"" + entry.Name + "\" in " + FilePath + ": " + entry.Value.ValueKind + " values are not read.");
                    break;
            }
        }

        return true;
    }
}
