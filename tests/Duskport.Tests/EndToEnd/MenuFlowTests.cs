using Duskport.Game.Flow;
using Duskport.Game.Scenes;
using Duskport.Platform.Ads;
using Duskport.Platform.Core;
using Duskport.Platform.Services;
using Duskport.Platform.UI;

namespace Duskport.Tests.EndToEnd;

/// <summary>The menus from a first start on an empty data folder to the chosen chapter's call, clicked as a player would.</summary>
public sealed class MenuFlowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "duskport-menus-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Reachability.ClearOverride();
        AppSettings.Current = new AppSettings();
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    private static void Press(Simulation sim, string name)
    {
        var buttons = new List<UIButton>();
        EngineObject.FindObjectsOfType(buttons);
        UIButton? button = buttons.Find(b => b.Name == name && b.IsLive && b.Interactable);
        Assert.True(button is not null, "no live button \"" + name + "\" in " + SceneManager.ActiveSceneName);
        sim.Click(button);
        sim.Step(2);
    }

    // Waits for the scene and its first frame, as a player cannot click before it is drawn.
    private static void InScene(Simulation sim, string name, float seconds)
    {
        Assert.True(sim.RunUntil(() => SceneManager.ActiveSceneName == name, seconds), "never reached " + name + "; in " + SceneManager.ActiveSceneName);
        sim.Step();
    }

    [Fact]
    public void FirstStart_ConsentIntroShowroomChapter_PlaysTheBoughtVehiclesCharacter_AndTheNextStartSkipsConsent()
    {
        Directory.CreateDirectory(_dir);
        AppSettings.Current = AppSettings.Load(_dir);
        Reachability.SetOverride(NetworkReachability.ReachableViaLocalAreaNetwork);
        using var sim = new Simulation(1f / 30f, preferences: new FilePreferencesStore(_dir));
        AdSimulation.IsReachable = static () => true;
        GameBuildList.Register();
        sim.LoadScene(GameBuildList.ConsentIndex);
        sim.Step();

        Press(sim, "Yes");
        InScene(sim, GameBuildList.Intro, 1f);
        InScene(sim, GameBuildList.MainSelection, 10f);

        // Five ads earn the second vehicle's 2500; each ad is closed with its own button.
        Press(sim, "Play");
        Assert.True(SceneObject.Find("Vehicle screen")?.ActiveSelf ?? false, "the vehicle screen did not open");
        Press(sim, "Right arrow");
        for (int i = 0; i < 5; i++)
        {
            Press(sim, "Watch ad");
            if (AdSimulation.FullScreenShowing)
            {
                Press(sim, "Close");
            }

            sim.RunFor(2f);
        }

        Assert.Equal(2500, ProgressKeys.GetInt(ProgressKeys.CashReward));
        Press(sim, "Buy");
        Assert.Equal(0, ProgressKeys.GetInt(ProgressKeys.CashReward));
        Press(sim, "Select");
        InScene(sim, GameBuildList.LevelSelection, 4f);
        Press(sim, "Chapter 1");
        InScene(sim, GameBuildList.GameSceneName, 4f);

        // The character of showroom index 1 is the one placed, and the call offers chapter 1.
        Assert.True(sim.RunUntil(() => GameManager.instance?.activePlayer != null, 40f));
        GameManager game = GameManager.instance!;
        Assert.Same(game.mainPlayers!.GetChild(1).Owner, game.activePlayer);
        Assert.True(sim.RunUntil(() => UIManager.instance!.mobilePhoneBtn!.ActiveSelf, 40f));
        sim.FreePointerHeld = true; // Alt held: the pointer leaves mouse look to click the phone
        sim.Click(UIManager.instance!.mobilePhoneBtn!.GetComponent<UIButton>()!);
        Assert.True(sim.RunUntil(() => game.activeLevel != null, 5f));
        sim.FreePointerHeld = false;
        Assert.Equal(0, game.levelNum);

        sim.RestartProgram(new FilePreferencesStore(_dir));
        GameBuildList.Register();
        sim.LoadScene(GameBuildList.ConsentIndex);
        sim.Step(2);
        Assert.Equal(GameBuildList.Intro, SceneManager.ActiveSceneName);
        Assert.NotNull(Duskport.Game.Menus.AdManager.Find());
        Assert.True(Duskport.Game.Menus.VehicleSelection.IsOwned(1));
    }
}
