/*
 * Checks the typed view that DesktopSettings gives over the text values in an AppSettings store.
 * The getters have to turn missing or unusable text into a default, and the setters have to write
 * text that can be read back. Most cases use a store in memory; only the save test goes through a
 * folder on disk.
 */
using Duskport.Desktop.App;
using Duskport.Desktop.Render;
using Duskport.Platform.Services;
using Duskport.Tests.Platform.Services;

namespace Duskport.Tests.Desktop.App;

public sealed class DesktopSettingsTests
{
    /// <summary>
    /// Stands for a null AntiAliasing in the test data; it cannot clash with a real choice, which
    /// is 0, 2 or 4 samples.
    /// </summary>
    private const int Automatic = -1;

    [Fact]
    public void Settings_ReadDefaults_WhenFileIsEmpty()
    {
        var s = new DesktopSettings(new AppSettings());
        Assert.Equal(1280, s.Width);
        Assert.Equal(720, s.Height);
        Assert.True(s.Vsync);
        Assert.False(s.Fullscreen);
        Assert.Equal(1f, s.MouseSensitivity);
        Assert.Equal(1f, s.SubtitleSize);
    }

    [Fact]
    public void Settings_FallBackToDefaultsWithALogLine_WhenFileHoldsNonsense()
    {
        var store = new AppSettings();
        store.SetString(DesktopSettings.WidthKey, "12");
        store.SetString(DesktopSettings.MasterKey, "7.5");
        store.SetString(DesktopSettings.MusicKey, "loud");
        store.SetString(DesktopSettings.SensitivityKey, "-3");
        // NaN parses as a float, and every ordered comparison with it is false, so a check that
        // only rejects values below or above the limits would let it through.
        store.SetString(DesktopSettings.SubtitleKey, "NaN");
        store.SetString(DesktopSettings.HeightKey, "-5");
        var s = new DesktopSettings(store);
        // Capture starts after the settings object is built, so the log lines expected below must
        // come from reading the properties.
        using var log = new LogCapture();

        Assert.Equal(1280, s.Width);
        Assert.Equal(720, s.Height);
        Assert.Equal(1f, s.MasterVolume);
        // The default for music is 0.8, unlike the master volume's 1, so a shared fallback would
        // fail here.
        Assert.Equal(0.8f, s.MusicVolume);
        Assert.Equal(1f, s.MouseSensitivity);
        Assert.Equal(1f, s.SubtitleSize);
        Assert.True(log.Sink.Contains(LogLevel.Error, "\"display.width\" = \"12\""));
        Assert.True(log.Sink.Contains(LogLevel.Error, "\"audio.music\" = \"loud\""));
        // A second read of the bad width must still give the default.
        Assert.Equal(1280, s.Width);
    }

    [Fact]
    public void Settings_SurviveSaveAndLoad_WhenWrittenBesideTheSaves()
    {
        string dir = Path.Combine(Path.GetTempPath(), "duskport-settings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var s = new DesktopSettings(AppSettings.Load(dir)) { InvertY = true, EffectsVolume = 0.25f, Fullscreen = true };
            Assert.True(s.Save());
            // A second store loaded from the same folder shows that the values came from the file
            // and not from the first object.
            var again = new DesktopSettings(AppSettings.Load(dir));
            Assert.True(again.InvertY);
            Assert.True(again.Fullscreen);
            Assert.Equal(0.25f, again.EffectsVolume);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// A missing entry, the word auto and unknown text all lead to automatic. That includes 8x,
    /// which looks like a valid choice but is not one.
    /// </summary>
    [Theory]
    [InlineData(null, Automatic)]
    [InlineData("auto", Automatic)]
    [InlineData("off", 0)]
    [InlineData("2x", 2)]
    [InlineData("4x", 4)]
    [InlineData("8x", Automatic)]
    [InlineData("yes", Automatic)]
    public void AntiAliasing_ReadsTheStoredChoiceOrAutomatic_WhenFileHoldsIt(string? stored, int samples)
    {
        // The cast works because the enum values equal the sample counts: 2 becomes TwoX.
        AntiAliasing? expected = samples == Automatic ? null : (AntiAliasing)samples;
        var store = new AppSettings();
        if (stored is not null)
        {
            store.SetString(GraphicsSettings.AntiAliasingKey, stored);
        }

        Assert.Equal(expected, new DesktopSettings(store).AntiAliasing);
    }

    [Fact]
    public void AntiAliasing_WritesTextTheSettingsScreenKnows_WhenSet()
    {
        var store = new AppSettings();
        var s = new DesktopSettings(store) { AntiAliasing = AntiAliasing.TwoX };
        Assert.Equal(GraphicsSettings.TwoX, store.GetString(GraphicsSettings.AntiAliasingKey));
        // Choosing automatic stores the word for it, so the entry stays in the file with text the
        // settings screen can match to a choice.
        s.AntiAliasing = null;
        Assert.Equal(GraphicsSettings.Auto, store.GetString(GraphicsSettings.AntiAliasingKey));
        Assert.Contains(store.GetString(GraphicsSettings.AntiAliasingKey), GraphicsSettings.AntiAliasingChoices);
    }

    [Fact]
    public void MeasuredAntiAliasing_IsOnlyUsed_OnTheRendererItWasMeasuredOn()
    {
        var s = new DesktopSettings(new AppSettings());
        // Nothing has been measured yet, so the lookup must fail and not hand out a default.
        Assert.False(s.TryGetMeasuredAntiAliasing("GPU A", out _));
        s.SetMeasuredAntiAliasing("GPU A", AntiAliasing.TwoX);

        Assert.True(s.TryGetMeasuredAntiAliasing("GPU A", out AntiAliasing a));
        Assert.Equal(AntiAliasing.TwoX, a);
        // A result belongs to the renderer named when it was stored, so a different graphics card
        // has to be measured again.
        Assert.False(s.TryGetMeasuredAntiAliasing("GPU B", out _));
        Assert.False(s.TryGetMeasuredAntiAliasing("", out _));
    }
}
