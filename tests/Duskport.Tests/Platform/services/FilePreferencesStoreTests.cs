/*
 * Checks a preferences store that keeps ints and strings in a JSON file with a backup beside it.
 * Tests set values, save, and open another store on the same folder, which acts as a restart and
 * shows what reached the disk. Save writes a temp file before replacing the main one, whose
 * previous version becomes the backup; loading falls back to the backup when the main file is
 * missing or damaged. AutoSave gets the time in seconds from its caller, so no test has to wait.
 */
using Duskport.Platform.Services;

namespace Duskport.Tests.Platform.Services;

public sealed class FilePreferencesStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly LogCapture _log = new();

    /// <summary>
    /// The contents fail in different ways: cut short, empty, not JSON, an array as the root, an
    /// array where a section needs an object, and an escape for half a surrogate pair, which is not
    /// valid text.
    /// </summary>
    public static TheoryData<string> DamagedContents =>
    [
        "{ \"ints\": { \"CashReward\": 5 ",
        "",
        "\u0000\u0001garbage",
        "[1, 2, 3]",
        "{ \"ints\": [1], \"strings\": {} }",
        "{ \"strings\": { \"A\": \"\\ud800\" } }",
    ];

    private string PrefsPath => _folder.File(FilePreferencesStore.FileName);

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void Store_KeepsValues_AcrossRestart()
    {
        var first = new FilePreferencesStore(_folder.Path);
        first.SetInt("CashReward", int.MaxValue);
        first.SetInt("LevelsDone", int.MinValue);
        first.SetString("LastPlayedDate", "1/2/2025 3:04:05 PM");
        first.SetString("Odd \"key\" é", "line\nbreak");
        first.SetInt("Gone", 1);
        first.DeleteKey("Gone");
        Assert.True(first.Save());

        var second = new FilePreferencesStore(_folder.Path);

        Assert.Equal(int.MaxValue, second.GetInt("CashReward"));
        Assert.Equal(int.MinValue, second.GetInt("LevelsDone"));
        Assert.Equal("1/2/2025 3:04:05 PM", second.GetString("LastPlayedDate"));
        Assert.Equal("line\nbreak", second.GetString("Odd \"key\" é"));
        Assert.False(second.HasKey("Gone"));
        // The key exists but holds a string, so GetInt returns the default.
        Assert.Equal(-1, second.GetInt("LastPlayedDate", -1));
    }

    [Fact]
    public void Store_LosesUnsavedWrites_WhenNotSaved()
    {
        var first = new FilePreferencesStore(_folder.Path);
        first.SetInt("CashReward", 10);
        Assert.True(first.Save());
        first.SetInt("CashReward", 20);

        Assert.Equal(10, new FilePreferencesStore(_folder.Path).GetInt("CashReward"));
    }

    [Fact]
    public void Store_KeepsPreviousVersionAsBackup_WhenSavedTwice()
    {
        var store = new FilePreferencesStore(_folder.Path);
        store.SetInt("CashReward", 1);
        store.Save();
        store.SetInt("CashReward", 2);
        store.Save();

        Assert.True(File.Exists(store.BackupPath));
        // With the main file gone, loading must use the backup, which holds 1 from the first save.
        File.Delete(PrefsPath);
        Assert.Equal(1, new FilePreferencesStore(_folder.Path).GetInt("CashReward"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Store_ReadsOldData_WhenCrashedBetweenTempWriteAndReplace(bool hadFile)
    {
        var store = new FilePreferencesStore(_folder.Path);
        if (hadFile)
        {
            store.SetInt("CashReward", 100);
            Assert.True(store.Save());
        }

        store.SetInt("CashReward", 999);
        // Returning false stops Save after the temp file is written and before it replaces the
        // main file, as a crash there would.
        store.ContinueAfterTempWrite = () => false;
        Assert.False(store.Save());
        Assert.Single(_folder.FilesMatching("*.tmp"));

        var restarted = new FilePreferencesStore(_folder.Path);

        // Without an earlier save there is nothing to read, so the default 0 comes back; 999
        // exists only in the temp file, which loading must not use.
        Assert.Equal(hadFile ? 100 : 0, restarted.GetInt("CashReward"));
        Assert.Empty(_folder.FilesMatching("*.damaged-*"));
        // The leftover temp file must not block later saves.
        restarted.SetInt("CashReward", 5);
        Assert.True(restarted.Save());
        Assert.Equal(5, new FilePreferencesStore(_folder.Path).GetInt("CashReward"));
    }

    [Fact]
    public void Store_IgnoresLeftoverTempFile_WhenTempWasCutShort()
    {
        var store = new FilePreferencesStore(_folder.Path);
        store.SetInt("CashReward", 100);
        store.Save();
        File.WriteAllText(PrefsPath + ".tmp", "{ \"ints\": { \"CashRew");

        var restarted = new FilePreferencesStore(_folder.Path);

        Assert.Equal(100, restarted.GetInt("CashReward"));
        // A broken temp file is no damage to the preferences themselves, so no error may be logged
        // for it.
        Assert.False(_log.Sink.Contains(LogLevel.Error, "prefs"));
    }

    [Theory]
    [MemberData(nameof(DamagedContents))]
    public void Store_MovesFileAsideAndUsesBackup_WhenFileDamaged(string content)
    {
        var store = new FilePreferencesStore(_folder.Path);
        store.SetInt("CashReward", 50);
        store.Save();
        // This second save turns 50 into the backup and 60 into the main file, so overwriting the
        // main file below leaves 50 to recover.
        store.SetInt("CashReward", 60);
        store.Save();
        File.WriteAllText(PrefsPath, content);

        var restarted = new FilePreferencesStore(_folder.Path);

        Assert.Equal(50, restarted.GetInt("CashReward"));
        string damaged = Assert.Single(_folder.FilesMatching("prefs.json.damaged-*"));
        Assert.Equal(content, File.ReadAllText(damaged));
        Assert.True(_log.Sink.Contains(LogLevel.Error, damaged));

        // The damaged file must not turn into the backup on the next save.
        restarted.SetInt("CashReward", 70);
        Assert.True(restarted.Save());
        File.Delete(PrefsPath);
        // Saving turns the main file into the backup, but the damaged one was moved aside at load,
        // so 50 is still there.
        Assert.Equal(50, new FilePreferencesStore(_folder.Path).GetInt("CashReward"));
    }

    [Fact]
    public void Store_StartsFromDefaults_WhenFileAndBackupDamaged()
    {
        File.WriteAllText(PrefsPath, "not json");
        File.WriteAllText(PrefsPath + ".bak", "{ broken");

        var store = new FilePreferencesStore(_folder.Path);

        Assert.False(store.HasKey("CashReward"));
        Assert.Equal(2, _folder.FilesMatching("*.damaged-*").Length);
        store.SetInt("CashReward", 1);
        Assert.True(store.Save());
        Assert.Equal(1, new FilePreferencesStore(_folder.Path).GetInt("CashReward"));
    }

    [Fact]
    public void Store_SkipsOnlyBadKeys_WhenValuesDoNotFit()
    {
        File.WriteAllText(PrefsPath, """
            {
              "ints": { "Big": 2147483648, "Small": -2147483649, "Half": 1.5, "Text": "3", "Good": 42 },
              "strings": { "Number": 5, "Good": "twice", "Name": "ok" }
            }
            """);

        var store = new FilePreferencesStore(_folder.Path);

        // "Good" stands in both sections, and the string entry must not displace the int.
        Assert.Equal(42, store.GetInt("Good"));
        Assert.Equal("ok", store.GetString("Name"));
        // Big is one above int.MaxValue and Small one below int.MinValue. Half is not whole, and
        // Text is a string, which is not converted.
        Assert.False(store.HasKey("Big"));
        Assert.False(store.HasKey("Small"));
        Assert.False(store.HasKey("Half"));
        Assert.False(store.HasKey("Text"));
        Assert.False(store.HasKey("Number"));
        Assert.True(_log.Sink.Contains(LogLevel.Error, "\"Big\""));
        Assert.Empty(_folder.FilesMatching("*.damaged-*"));
    }

    [Fact]
    public void Save_ReportsFailure_WhenFolderCannotBeCreated()
    {
        string blocker = _folder.File("not-a-folder");
        File.WriteAllText(blocker, "x");

        // A plain file sits at the folder's path, so the folder cannot be created.
        var store = new FilePreferencesStore(blocker);
        store.SetInt("CashReward", 1);

        Assert.False(store.Save());
        // A failed save keeps the value in memory, where a later save can still pick it up.
        Assert.Equal(1, store.GetInt("CashReward"));
        Assert.True(_log.Sink.Contains(LogLevel.Error, "Could not save"));
    }

    [Fact]
    public void AutoSave_WritesAChangeWithinASecond_AndNotBefore()
    {
        var store = new FilePreferencesStore(_folder.Path);
        store.AutoSave(10.0);
        store.SetInt("CashReward", 7);
        store.AutoSave(10.1);
        Assert.False(File.Exists(PrefsPath), "a change waits a moment so changes close together share a write");
        // The change came after the call at 10.0, so it must be on disk within 0.5 s on the
        // caller's clock.
        store.AutoSave(10.5);
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(7, new FilePreferencesStore(_folder.Path).GetInt("CashReward"));

        store.SetInt("CashReward", 8);
        // Calls come 60 times per second of passed-in time, and one of them must write the change
        // before 12.0.
        for (double t = 11.0; t < 12.0; t += 1.0 / 60.0)
        {
            store.AutoSave(t);
        }

        Assert.Equal(8, new FilePreferencesStore(_folder.Path).GetInt("CashReward"));
    }

    [Fact]
    public void AutoSave_ReportsAFailureOnce_RetriesAndRecovers()
    {
        string blocker = _folder.File("later-a-folder");
        File.WriteAllText(blocker, "x");
        var store = new FilePreferencesStore(blocker);
        store.SetInt("CashReward", 1);
        store.AutoSave(0.0);
        store.AutoSave(0.5);
        Assert.Equal(1, store.SaveProblemCount);
        Assert.NotEmpty(store.SaveProblem);
        store.AutoSave(1.0);
        store.AutoSave(3.0);
        // The count rises once for a run of failures, not once per call: after four calls it is
        // still 1.
        Assert.Equal(1, store.SaveProblemCount);

        File.Delete(blocker);
        // With the blocking file gone, the next due attempt succeeds and clears the problem text.
        store.AutoSave(5.0);
        Assert.Empty(store.SaveProblem);
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(1, new FilePreferencesStore(blocker).GetInt("CashReward"));
    }

    [Theory]
    [InlineData("prefs.json")]
    [InlineData("prefs.json.bak")]
    [InlineData("prefs.json.tmp")]
    public void Save_MovesAFolderInTheWayAside_AndSavingResumes(string name)
    {
        var first = new FilePreferencesStore(_folder.Path);
        first.SetInt("CashReward", 3);
        Assert.True(first.Save());
        // A single save makes no backup, so after this delete the three names are free for a
        // folder.
        File.Delete(PrefsPath);
        Directory.CreateDirectory(_folder.File(name));

        var store = new FilePreferencesStore(_folder.Path);
        store.SetInt("CashReward", 4);
        Assert.True(store.Save());
        // The first save finds no main file to back up. The second does, so it also needs the .bak
        // name.
        Assert.True(store.Save());
        Assert.Equal(4, new FilePreferencesStore(_folder.Path).GetInt("CashReward"));
        Assert.Single(Directory.GetDirectories(_folder.Path, name + ".damaged-*"));
    }

    [Fact]
    public void Store_KeepsTheOtherKeysAndTheOriginalFile_WhenOneValueIsWrong()
    {
        // The bad value has letters O in place of zeros; the trailing comma is accepted.
        const string content = """
            { "ints": { "CashReward": "5OO", "CurrentLevel": 4, }, "strings": { "Name": "Niko" } }
            """;
        File.WriteAllText(PrefsPath, content);

        var store = new FilePreferencesStore(_folder.Path);

        Assert.Equal(4, store.GetInt("CurrentLevel"));
        Assert.Equal("Niko", store.GetString("Name"));
        Assert.False(store.HasKey("CashReward"));
        Assert.True(_log.Sink.Contains(LogLevel.Error, "\"CashReward\""));
        // The file is still usable, so its text is kept unchanged under an "original" name, not a
        // "damaged" one.
        Assert.Equal(content, File.ReadAllText(Assert.Single(_folder.FilesMatching("prefs.json.original-*"))));
    }
}
