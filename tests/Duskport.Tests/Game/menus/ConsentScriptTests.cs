/*
 * Checks the consent screen's decision between showing its dialog and going straight on to the
 * next scene, and which answer is remembered. Load builds a small consent scene whose successor is
 * a registered empty scene named Next, so the active scene's name tells whether the script moved
 * on. The stored first-time key is the only thing that carries an answer across a simulated
 * restart.
 */
using Duskport.Game.Flow;
using Duskport.Game.Menus;
using Duskport.Platform.Core;
using Duskport.Platform.Services;

namespace Duskport.Tests.Game.Menus;

public sealed class ConsentScriptTests
{
    /// <summary>
    /// Records each address instead of starting a browser, and reports success, so a test can count
    /// what got through the link filter.
    /// </summary>
    private sealed class Opener : IUrlOpener
    {
        public readonly List<string> Opened = [];

        public bool Open(Uri uri)
        {
            Opened.Add(uri.AbsoluteUri);
            return true;
        }
    }

    private static ConsentScript Load(Simulation sim, bool withDialog = true, string privacy = "https://duskport.example.org/privacy")
    {
        SceneBuildList.Register(1, "Next", static _ => new SceneObject("Next scene"));
        ConsentScript? consent = null;
        sim.LoadFixture(_ =>
        {
            var o = new SceneObject("Consent");
            consent = o.AddComponent<ConsentScript>();
            consent.PrivacyPolicyLink = privacy;
            consent.TermConditionsLink = "https://duskport.example.org/terms";
            if (withDialog)
            {
                // The dialog starts inactive, so finding it active later proves that the script
                // opened it.
                new SceneObject("Dialog", o.Transform).SetActive(false);
            }
        });
        sim.Step();
        return consent!;
    }

    [Fact]
    public void FreshInstall_ShowsTheDialog_AndYesRemembersTheAnswer_SoTheNextStartSkipsIt()
    {
        using var sim = new Simulation();
        ConsentScript consent = Load(sim);
        Assert.True(consent.dialog!.ActiveSelf);
        Assert.Equal("Fixture", SceneManager.ActiveSceneName);

        consent.Yes();
        sim.Step();
        Assert.Equal(1, ProgressKeys.GetInt(ProgressKeys.IsFirstTime));
        Assert.Equal("Next", SceneManager.ActiveSceneName);

        // The restart keeps stored preferences, so the second Load finds the 1 written by Yes and
        // has moved on by the end of its single frame.
        sim.RestartProgram();
        Load(sim);
        Assert.Equal("Next", SceneManager.ActiveSceneName);
    }

    [Fact]
    public void No_GoesOnStoringNothing_SoTheDialogComesBackNextStart()
    {
        using var sim = new Simulation();
        Load(sim).No();
        sim.Step();
        Assert.Equal("Next", SceneManager.ActiveSceneName);
        // Checks that the key is absent, not merely zero: declining leaves no trace, which is why
        // the dialog returns after the restart.
        Assert.False(Preferences.HasKey(ProgressKeys.IsFirstTime));

        sim.RestartProgram();
        Assert.True(Load(sim).dialog!.ActiveSelf);
    }

    [Fact]
    public void NoDialogChild_GoesOnToTheNextScene_StoringNothing()
    {
        using var sim = new Simulation();
        Load(sim, withDialog: false);
        Assert.Equal("Next", SceneManager.ActiveSceneName);
        Assert.False(Preferences.HasKey(ProgressKeys.IsFirstTime));
    }

    [Theory]
    [InlineData("https://duskport.example.org/privacy", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("calc.exe", false)]
    public void Links_OpenOnlyAbsoluteWebAddresses_AndLeaveTheDialogOpen(string link, bool opened)
    {
        using var sim = new Simulation();
        var opener = new Opener();
        ExternalLinks.Use(opener);
        ConsentScript consent = Load(sim, privacy: link);
        consent.openPrivacyPolicy();
        consent.openTermPolicy();

        // The terms link is a valid web address in each row, so it accounts for one opening. The
        // privacy link adds the second only when it is accepted.
        Assert.Equal(opened ? 2 : 1, opener.Opened.Count);
        Assert.Contains("https://duskport.example.org/terms", opener.Opened);
        Assert.True(consent.dialog!.ActiveSelf);
        Assert.False(Preferences.HasKey(ProgressKeys.IsFirstTime));
        // The opener is static, so the recording one is replaced before the next test runs.
        ExternalLinks.Use(new ProcessUrlOpener());
    }
}
