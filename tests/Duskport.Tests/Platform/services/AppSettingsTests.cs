/*
 * Checks reading, saving and recovery of a JSON settings file in a temporary folder. Load reads
 * the file, typed getters convert a value or return the default passed in, and Save writes what a
 * second Load must read back. The test framework builds a new instance for each test, so tests
 * share neither the folder nor the captured log.
 */
using Duskport.Platform.Services;

namespace Duskport.Tests.Platform.Services;

public sealed class AppSettingsTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void Getters_ReadTypedValuesOrDefaults_FromFile()
    {
        // The comment and the comma after the last entry must not make the file count as damaged.
        File.WriteAllText(_folder.File(AppSettings.FileName), """
            {
              // edited by hand
              "AdMobInterstitialId": "ca-app-pub-0000/1111",
              "Width": 1280,
              "MusicVolume": 0.75,
              "TextVolume": "0.5",
              "Fullscreen": true,
              "Nested": { "a": 1 },
              "Nothing": null,
              "HugeInt": 99999999999,
            }
            """);

        AppSettings settings = AppSettings.Load(_folder.Path);

        Assert.Equal("ca-app-pub-0000/1111", settings.GetString("AdMobInterstitialId"));
        Assert.Equal(1280, settings.GetInt("Width"));
        Assert.Equal(0.75f, settings.GetFloat("MusicVolume"));
        Assert.Equal(0.5f, settings.GetFloat("TextVolume"));
        Assert.True(settings.GetBool("Fullscreen"));
        // 99999999999 is past int.MaxValue (2147483647), so the default comes back instead of a
        // wrapped number.
        Assert.Equal(7, settings.GetInt("HugeInt", 7));
        Assert.Equal(3, settings.GetInt("AdMobInterstitialId", 3));
        Assert.Equal("fallback", settings.GetString("Missing", "fallback"));
        Assert.False(settings.HasKey("Nested"));
        Assert.False(settings.HasKey("Nothing"));
        Assert.True(_log.Sink.Contains(LogLevel.Error, "\"Nested\""));
    }

    [Fact]
    public void Settings_KeepValues_AcrossSaveAndLoad()
    {
        AppSettings settings = AppSettings.Load(_folder.Path);
        settings.SetFloat("MusicVolume", 0.3f);
        settings.SetInt("Height", 720);
        settings.SetBool("Fullscreen", false);
        settings.SetString("RateUsLink", "https://example.com/store");
        Assert.True(settings.Save());

        AppSettings loaded = AppSettings.Load(_folder.Path);

        Assert.Equal(0.3f, loaded.GetFloat("MusicVolume"));
        Assert.Equal(720, loaded.GetInt("Height"));
        // The default is the opposite of the saved value, so a lost key would show up here.
        Assert.False(loaded.GetBool("Fullscreen", true));
        Assert.Equal("https://example.com/store", loaded.GetString("RateUsLink"));
    }

    [Fact]
    public void Load_MovesFileAsideAndStartsEmpty_WhenFileDamaged()
    {
        // This is valid JSON, but its root is an array instead of an object, which counts as
        // damage.
        File.WriteAllText(_folder.File(AppSettings.FileName), "[\"not\", \"an object\"]");

        AppSettings settings = AppSettings.Load(_folder.Path);

        Assert.Empty(settings.Keys);
        Assert.Single(_folder.FilesMatching("settings.json.damaged-*"));
        Assert.True(_log.Sink.Contains(LogLevel.Error, "settings.json"));
    }
}
