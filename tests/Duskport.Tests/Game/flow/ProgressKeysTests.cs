/*
 * Checks the stored progress values: how the numbered keys are spelled, what a missing key reads
 * as, how sums are limited, and what is still there after a restart. The first three work on
 * ProgressKeys alone, while the last plays a chapter through GameSceneFixture and reads the result
 * back from files.
 */
using Duskport.Game.Flow;
using Duskport.Platform.Core;
using Duskport.Platform.Services;
using Duskport.Tests.Platform.Services;

namespace Duskport.Tests.Game.Flow;

public class ProgressKeysTests
{
    [Theory]
    [InlineData(0, "Vehicle0Unlocked", "WeaponUnlocked0")]
    [InlineData(2, "Vehicle2Unlocked", "WeaponUnlocked2")]
    [InlineData(31, "Vehicle31Unlocked", "WeaponUnlocked31")]
    [InlineData(120, "Vehicle120Unlocked", "WeaponUnlocked120")]
    public void CompositeKeys_AreIndexInDecimalDigits(int n, string vehicle, string weapon)
    {
        Assert.Equal(vehicle, ProgressKeys.VehicleUnlocked(n));
        Assert.Equal(weapon, ProgressKeys.WeaponUnlocked(n));
    }

    [Fact]
    public void MissingKeys_ReadAsTheirDefaults()
    {
        using var sim = new Simulation();
        Assert.Equal(0, ProgressKeys.GetInt(ProgressKeys.CashReward));
        Assert.Equal(0, ProgressKeys.GetInt(ProgressKeys.ContinousDays));
        Assert.Equal(0, ProgressKeys.GetInt(ProgressKeys.VehicleUnlocked(0)));
        Assert.Equal(string.Empty, ProgressKeys.GetString(ProgressKeys.LastPlayedDate));
    }

    /// <summary>
    /// A plain int sum of int.MaxValue - 1 and 5 would wrap round to a negative number; AddInt
    /// stops at the limit, stores that and returns the stored value.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 1, 5, int.MaxValue)]
    [InlineData(int.MinValue + 1, -5, int.MinValue)]
    [InlineData(100, -30, 70)]
    public void AddInt_HoldsTheSumToThe32BitRange(int start, int amount, int stored)
    {
        using var sim = new Simulation();
        ProgressKeys.SetInt(ProgressKeys.CashReward, start);
        Assert.Equal(stored, ProgressKeys.AddInt(ProgressKeys.CashReward, amount));
        Assert.Equal(stored, ProgressKeys.GetInt(ProgressKeys.CashReward));
    }

    [Fact]
    public void Progress_SurvivesANewProgramStart()
    {
        // Declared before the simulation and so disposed after it, which keeps the folder in place
        // while the simulation exists.
        using var folder = new TempFolder();
        using var sim = new Simulation(preferences: new FilePreferencesStore(folder.Path));
        var shape = new GameSceneFixture { ObjectivesPerChapter = 1, StoryScenes = [[0.5f]] };
        GameSceneFixture f = shape.Load(sim);
        f.RunUntilPlaced(sim);
        f.StartChapter(0);
        f.UI.AddCivilianKillCash(50);
        f.ClearActiveObjective();
        Assert.True(sim.RunUntil(() => f.UI.gameWinScreen!.ActiveSelf, 3.5f));
        ProgressKeys.SetString(ProgressKeys.LastPlayedDate, "stamp");
        Preferences.Save(); // what quitting does

        // A new store on the same folder can know only what was written to disk, so the values
        // read below must have been saved.
        sim.RestartProgram(new FilePreferencesStore(folder.Path));
        Assert.False(GameManager.isRestart);
        // 50 for the kill and 500 for the chapter.
        Assert.Equal(550, ProgressKeys.GetInt(ProgressKeys.CashReward));
        Assert.Equal(1, ProgressKeys.GetInt(ProgressKeys.LevelsDone));
        Assert.Equal(1, ProgressKeys.GetInt(ProgressKeys.CurrentLevel));
        Assert.Equal("stamp", ProgressKeys.GetString(ProgressKeys.LastPlayedDate));

        f = shape.Load(sim);
        sim.Step();
        Assert.True(f.Story!.Owner.ActiveSelf); // a new run plays the story again
        Assert.Equal("550", f.UI.cashTextBox!.Text);
        f.RunUntilPlaced(sim);
        // Answered without waiting for a ring; the chapter it picks, 1, comes from the saved
        // CurrentLevel.
        f.UI.AttendCall();
        Assert.Equal(1, f.Game.levelNum);
    }
}
