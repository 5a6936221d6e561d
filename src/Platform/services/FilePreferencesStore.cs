using System.Text.Json;

namespace Duskport.Platform.Services;

/// <summary>
/// Preferences kept in prefs.json in the game's data folder. Writes change memory at once;
/// <see cref="Save"/> swaps in a fully written file and keeps the previous one as prefs.json.bak.
/// A damaged file is moved aside and the store starts from the backup, or empty.
/// </summary>
/// <remarks>
/// The file holds two objects, "ints" and "strings", so a key's type survives the round trip.
/// A value that does not fit its object (a fraction, a number past 32 bits, a string among the
/// integers) loses only that key.
/// </remarks>
public sealed class FilePreferencesStore : IPreferencesStore
{
    /// <summary>Name of the preferences file inside the data folder.</summary>
    public const string FileName = "prefs.json";

    private const string IntsProperty = "ints";
    private const string StringsProperty = "strings";

    private readonly MemoryPreferencesStore _values = new();
    private readonly Lock _saveLock = new();

    // Whether the file on disk is one this store read or wrote; only such a file may become the backup.
    private bool _fileIsGood;

    /// <summary>Opens the store in the platform's data folder.</summary>
    public FilePreferencesStore()
        : this(PlatformFolders.ResolveDataDirectory(null))
    {
    }

    /// <summary>Opens the store in <paramref name="directory"/> and loads what it holds. Never throws on a bad file.</summary>
    public FilePreferencesStore(string directory)
    {
        FilePath = Path.Combine(Path.GetFullPath(directory), FileName);
        SafeJsonFile.Source source = SafeJsonFile.Load(FilePath, default, Apply, _values.DeleteAll);
        _fileIsGood = source == SafeJsonFile.Source.Main;
    }

    /// <summary>Full path of prefs.json.</summary>
    public string FilePath { get; }

    /// <summary>Full path of the backup kept beside it.</summary>
    public string BackupPath => SafeJsonFile.BackupPath(FilePath);

    /// <summary>
    /// Asked after the temporary file is written and before it replaces the old one; answering
    /// false stops there, as a crash at that moment would.
    /// </summary>
    internal Func<bool>? ContinueAfterTempWrite { get; set; }

    public int GetInt(string key, int defaultValue = 0) => _values.GetInt(key, defaultValue);

    public void SetInt(string key, int value) => _values.SetInt(key, value);

    public string GetString(string key, string defaultValue = "") => _values.GetString(key, defaultValue);

    public void SetString(string key, string value) => _values.SetString(key, value);

    public bool HasKey(string key) => _values.HasKey(key);

    public void DeleteKey(string key) => _values.DeleteKey(key);

    public void DeleteAll() => _values.DeleteAll();

    public bool Save()
    {
        lock (_saveLock)
        {
            _values.Snapshot(out KeyValuePair<string, int>[] ints, out KeyValuePair<string, string>[] strings);
            bool saved = SafeJsonFile.Save(FilePath, _fileIsGood, writer => Write(writer, ints, strings), ContinueAfterTempWrite);
            if (saved)
            {
                _fileIsGood = true;
            }

            return saved;
        }
    }

    private static void Write(Utf8JsonWriter writer, KeyValuePair<string, int>[] ints, KeyValuePair<string, string>[] strings)
    {
        writer.WriteStartObject();
        writer.WriteStartObject(IntsProperty);
        for (int i = 0; i < ints.Length; i++)
        {
            writer.WriteNumber(ints[i].Key, ints[i].Value);
        }

        writer.WriteEndObject();
        writer.WriteStartObject(StringsProperty);
        for (int i = 0; i < strings.Length; i++)
        {
            writer.WriteString(strings[i].Key, strings[i].Value);
        }

        writer.WriteEndObject();
        writer.WriteEndObject();
    }

    private bool Apply(JsonElement root)
    {
        bool hasInts = root.TryGetProperty(IntsProperty, out JsonElement ints);
        bool hasStrings = root.TryGetProperty(StringsProperty, out JsonElement strings);
        if ((hasInts && ints.ValueKind != JsonValueKind.Object) || (hasStrings && strings.ValueKind != JsonValueKind.Object))
        {
            return false;
        }

        if (hasInts)
        {
            foreach (JsonProperty entry in ints.EnumerateObject())
            {
                if (entry.Value.ValueKind == JsonValueKind.Number && entry.Value.TryGetInt32(out int value))
                {
                    _values.SetInt(entry.Name, value);
                }
                else
                {
                    Log.Error("Skipped the preference \"" + entry.Name + "\" in " + FilePath + ": " + entry.Value.GetRawText() + " is not a 32-bit integer.");
                }
            }
        }

        if (hasStrings)
        {
            foreach (JsonProperty entry in strings.EnumerateObject())
            {
                if (entry.Value.ValueKind != JsonValueKind.String)
                {
                    Log.Error("Skipped the preference \"" + entry.Name + "\" in " + FilePath + ": " + entry.Value.GetRawText() + " is not a string.");
                }
                else if (_values.HasKey(entry.Name))
                {
                    Log.Error("Skipped the preference \"" + entry.Name + "\" in " + FilePath + ": it is stored both as an integer and as a string.");
                }
                else
                {
                    _values.SetString(entry.Name, entry.Value.GetString()!);
                }
            }
        }

        return true;
    }
}
