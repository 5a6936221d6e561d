/*
 * Runs each chapter as a separate theory case, with Chapters supplying one index per entry of
 * ChapterTable.Chapters. The test writes the saved progress, loads the scene and takes the phone
 * call through GameSceneSession, then lets a ChapterBot act once per check until the end screen
 * shows, the player dies or the time runs out. The progress must be written before the load,
 * because the scene is expected to come up on that chapter. The final checks compare the saved
 * progress and cash with the values from before the win.
 */
using Duskport.Game.Flow;
using Duskport.Game.Scenes.Chapters;
using Duskport.Platform.Core;
using Duskport.Platform.Services;
using Xunit.Abstractions;

namespace Duskport.Tests.EndToEnd;

/// <summary>Every chapter on the real game scene, from the call to the win, played by the scripted player through the inputs.</summary>
public sealed class ChapterRunTests(ITestOutputHelper output)
{
    /// <summary>Game time a chapter may take the scripted player.</summary>
    private const float MaxSeconds = 420f;

    public static TheoryData<int> Chapters()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < ChapterTable.Chapters.Length; i++)
        {
            data.Add(i);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Chapters))]
    public void Chapter_IsWon_ByTheScriptedPlayerFromTheCallThroughTheInputs(int index)
    {
        using var session = new GameSceneSession();
        Preferences.SetInt(ProgressKeys.CurrentLevel, index);
        Preferences.SetInt(ProgressKeys.LevelsDone, index);
        session.Load();
        session.WaitForTheCall();
        session.AnswerAndListen();
        GameManager game = session.Game;
        UIManager ui = session.UI;
        Assert.Equal(index, game.levelNum);
        int reward = game.levelStatsRef!.cashReward;
        bool last = index == ChapterTable.Chapters.Length - 1;
        // The last chapter ends on the reset dialog instead of the win panel, so the run has to
        // watch a different object there.
        SceneObject end = last ? ui.resetGameDataDialog! : ui.gameWinScreen!;
        float started = session.Sim.Time;

        var bot = new ChapterBot(session.Sim);
        int cashBeforeEnd = 0;
        bool over = session.Sim.RunUntil(() =>
        {
            if (end.ActiveSelf || game.dead)
            {
                return true;
            }

            // Overwritten on each check until the end shows, so it keeps the cash from just before
            // the win and the reward can be tested as a difference.
            cashBeforeEnd = ProgressKeys.GetInt(ProgressKeys.CashReward);
            bot.Tick();
            return false;
        }, MaxSeconds);
        output.WriteLine($"chapter {index + 1} \"{game.levelStatsRef.Owner.Name}\": {(end.ActiveSelf ? "won" : "not won")} after {session.Sim.Time - started:0.0} s of game time, " +
            $"health left {game.playerHealth:0}, {bot.ShotsHeld} frames firing, {bot.CarsTaken} get-ins, {bot.Driven:0} m driven");

        // Death also ends the run early, so a finished run alone does not prove a win.
        Assert.True(over && !game.dead, $"chapter {index + 1} was not won at objective {game.objCount}: {bot.State}");
        Assert.True(end.ActiveSelf, last ? "no completion dialog" : "no win panel");
        Assert.Equal(reward, ProgressKeys.GetInt(ProgressKeys.CashReward) - cashBeforeEnd);
        if (last)
        {
            Assert.Equal(1, ProgressKeys.GetInt(ProgressKeys.GameCompleted));
            Assert.False(ui.gameWinScreen!.ActiveSelf);
        }
        else
        {
            // Winning index 3, for example, must leave both keys at 4.
            Assert.Equal(index + 1, ProgressKeys.GetInt(ProgressKeys.LevelsDone));
            Assert.Equal(index + 1, ProgressKeys.GetInt(ProgressKeys.CurrentLevel));
        }
    }
}
