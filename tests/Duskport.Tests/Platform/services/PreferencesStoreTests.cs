/*
 * Runs the same rules against the memory store and the file store through IPreferencesStore, so
 * the two stay interchangeable. Each theory gets a store name and Create builds the matching
 * store, with the file store placed in this test's own TempFolder. The last test covers the static
 * Preferences class, which passes its calls on to the store in use.
 */
using Duskport.Platform.Services;

namespace Duskport.Tests.Platform.Services;

public sealed class PreferencesStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();

    /// <summary>
    /// Names are handed over instead of stores because the file store needs the folder of the test
    /// instance, which a static member cannot reach.
    /// </summary>
    public static TheoryData<string> Stores => ["memory", "file"];

    public void Dispose() => _folder.Dispose();

    [Theory]
    [MemberData(nameof(Stores))]
    public void Store_ReadsDefaults_WhenKeysAbsent(string kind)
    {
        IPreferencesStore store = Create(kind);

        Assert.Equal(0, store.GetInt("CashReward"));
        Assert.Equal(7, store.GetInt("CashReward", 7));
        Assert.Equal(string.Empty, store.GetString("LastPlayedDate"));
        Assert.Equal("x", store.GetString("LastPlayedDate", "x"));
        Assert.False(store.HasKey("CashReward"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void Store_ReadsDefault_WhenKeyHoldsOtherType(string kind)
    {
        IPreferencesStore store = Create(kind);
        store.SetString("Name", "12");
        store.SetInt("Count", 5);

        // The text "12" is not converted to a number: a key of the other type reads as if it were
        // absent.
        Assert.Equal(-1, store.GetInt("Name", -1));
        Assert.Equal("none", store.GetString("Count", "none"));

        // Writing the other type replaces the key instead of keeping both.
        store.SetInt("Name", 3);
        Assert.Equal(3, store.GetInt("Name"));
        Assert.Equal("none", store.GetString("Name", "none"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void Store_ForgetsKeys_WhenDeleted(string kind)
    {
        IPreferencesStore store = Create(kind);
        store.SetInt("A", 1);
        store.SetString("B", "b");
        store.SetInt("C", 3);

        store.DeleteKey("A");
        Assert.False(store.HasKey("A"));
        Assert.True(store.HasKey("B"));

        store.DeleteAll();
        Assert.False(store.HasKey("B"));
        // C was never deleted by name, so reading 0 instead of 3 shows that DeleteAll cleared it.
        Assert.Equal(0, store.GetInt("C"));
    }

    [Fact]
    public void Preferences_ForwardsToStoreInUse_WhenStoreReplaced()
    {
        // The store in use is static, so it is remembered here and put back in the finally block;
        // otherwise later tests would write into this one.
        IPreferencesStore previous = Preferences.Store;
        try
        {
            var store = new MemoryPreferencesStore();
            Preferences.Use(store);
            Preferences.SetInt("CurrentLevel", 4);
            Preferences.SetString("LastPlayedDate", "d");

            // Reads the store directly, which proves that the value arrived there and is not
            // merely remembered by Preferences.
            Assert.Equal(4, store.GetInt("CurrentLevel"));
            Assert.Equal("d", Preferences.GetString("LastPlayedDate"));
            Assert.True(Preferences.HasKey("CurrentLevel"));
            Assert.True(Preferences.Save());
        }
        finally
        {
            Preferences.Use(previous);
        }
    }

    /// <summary>
    /// Any name other than "file" gives a memory store, so a misspelt entry in Stores would
    /// silently test that one.
    /// </summary>
    private IPreferencesStore Create(string kind) =>
        kind == "file" ? new FilePreferencesStore(_folder.Path) : new MemoryPreferencesStore();
}
