using System.Text.Json;

namespace Duskport.Platform.Services;

/// <summary>
/// Preferences kept in prefs.json in the game's data folder. Writes change memory at once;
/// <see cref="Save"/> swaps in a fully written file and keeps the previous one as prefs.json.bak,
/// and <see cref="AutoSave"/> does so for changes that have waited <see cref="AutoSaveDelay"/>,
/// retrying a failed write every <see cref="RetryDelay"/>. A damaged file is moved aside and the
/// store starts from the backup, or empty; a value that does not fit is dropped alone.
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

    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        // A hand edit with a comment or a trailing comma should not cost the whole file.
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private readonly MemoryPreferencesStore _values = new();
    private readonly Lock _saveLock = new();

    // Changes made and changes on disk, counted, so a change made during a save is not taken as saved.
    private int _changes;
    private int _savedChanges;
    private double _dirtySince = -1;
    private double _retryAt = double.NegativeInfinity;
    private string _problem = string.Empty;
    private int _problemCount;
    private bool _droppedValues;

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
        SafeJsonFile.Source source = SafeJsonFile.Load(FilePath, ReadOptions, Apply, ResetLoad);
        _fileIsGood = source == SafeJsonFile.Source.Main;
        if (source == SafeJsonFile.Source.Backup)
        {
            // The main file was damaged: write a whole one again at the next chance.
            Changed();
        }

        if (_droppedValues)
        {
            SafeJsonFile.KeepCopyAside(source == SafeJsonFile.Source.Backup ? BackupPath : FilePath, "some values in it were dropped");
        }
    }

    /// <summary>Seconds a change waits before <see cref="AutoSave"/> writes it (changes close together share one write).</summary>
    public double AutoSaveDelay { get; set; } = 0.3;

    /// <summary>Seconds between attempts while writes fail.</summary>
    public double RetryDelay { get; set; } = 2.0;

    /// <summary>Some change is not on disk yet.</summary>
    public bool HasUnsavedChanges => Volatile.Read(ref _changes) != Volatile.Read(ref _savedChanges);

    public string SaveProblem => _problem;

    public int SaveProblemCount => _problemCount;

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

    public void SetInt(string key, int value)
    {
        _values.SetInt(key, value);
        Changed();
    }

    public string GetString(string key, string defaultValue = "") => _values.GetString(key, defaultValue);

    public void SetString(string key, string value)
    {
        _values.SetString(key, value);
        Changed();
    }

    public bool HasKey(string key) => _values.HasKey(key);

    public void DeleteKey(string key)
    {
        _values.DeleteKey(key);
        Changed();
    }

    public void DeleteAll()
    {
        _values.DeleteAll();
        Changed();
    }

    /// <summary>Writes every change at once (an explicit save: a won chapter, a purchase, pause, quit).</summary>
    public bool Save()
    {
        lock (_saveLock)
        {
            int changes = Volatile.Read(ref _changes);
            _values.Snapshot(out KeyValuePair<string, int>[] ints, out KeyValuePair<string, string>[] strings);
            bool saved = SafeJsonFile.Save(FilePath, _fileIsGood, writer => Write(writer, ints, strings), ContinueAfterTempWrite, out string error);
            if (saved)
            {
                _fileIsGood = true;
                Volatile.Write(ref _savedChanges, changes);
                _problem = string.Empty;
            }
            else
            {
                if (_problem.Length == 0)
                {
                    _problemCount++;
                }

                _problem = error.Length > 0 ? error : "the file could not be written";
            }

            return saved;
        }
    }

    /// <summary>
    /// Writes the changes once they have waited <see cref="AutoSaveDelay"/> seconds on the host's
    /// clock <paramref name="now"/>; after a failed write it tries again every <see cref="RetryDelay"/>.
    /// </summary>
    public void AutoSave(double now)
    {
        if (!HasUnsavedChanges)
        {
            _dirtySince = -1;
            return;
        }

        if (_dirtySince < 0)
        {
            _dirtySince = now;
        }

        if (now - _dirtySince < AutoSaveDelay || now < _retryAt)
        {
            return;
        }

        if (Save())
        {
            _dirtySince = HasUnsavedChanges ? now : -1;
            _retryAt = double.NegativeInfinity;
        }
        else
        {
            _retryAt = now + RetryDelay;
        }
    }

    private void Changed() => Interlocked.Increment(ref _changes);

    private void ResetLoad()
    {
        _values.DeleteAll();
        _droppedValues = false;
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
                    _droppedValues = true;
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
                    _droppedValues = true;
                    Log.Error("Skipped the preference \"" + entry.Name + "\" in " + FilePath + ": " + entry.Value.GetRawText() + " is not a string.");
                }
                else if (_values.HasKey(entry.Name))
                {
                    _droppedValues = true;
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
