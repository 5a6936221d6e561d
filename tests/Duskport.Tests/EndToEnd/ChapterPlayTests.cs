/*
 * Plays whole chapters in the game scene, one to a win and one to a loss, and checks the screens
 * and the stored progress that follow. Both tests load a session, wait for the phone call and
 * answer it, which starts the chapter. In the first a scripted player fights through the inputs,
 * while in the second nobody touches the controls. The helpers at the end find buttons and texts
 * by object name.
 */
using Duskport.Game.Flow;
using Duskport.Game.Scenes;
using Duskport.Platform.Core;
using Duskport.Platform.Services;
using Duskport.Platform.UI;
using Xunit.Abstractions;

namespace Duskport.Tests.EndToEnd;

/// <summary>The game scene played from the first frame to the end of a chapter, as a player would.</summary>
public sealed class ChapterPlayTests(ITestOutputHelper output)
{
    [Fact]
    public void FirstChapter_IsWon_ByAPlayerWhoAnswersTheCallAndFightsThroughTheInputs()
    {
        using var session = new GameSceneSession();
        session.Load();
        session.WaitForTheCall();
        session.AnswerAndListen();
        GameManager game = session.Game;
        UIManager ui = session.UI;
        // No chapter is stored beforehand, so play begins at chapter 0.
        Assert.Equal(0, game.levelNum);
        Assert.Equal(500, game.levelStatsRef!.cashReward);
        float started = session.Sim.Time;

        // The objective stays on screen with what is left to do, long after its first showing.
        session.Sim.RunFor(6f);
        UIText line = FindText(game.mainCanvas!.Owner, "Objective line");
        Assert.True(line.Owner.ActiveInHierarchy);
        Assert.Contains(" left", line.Text, StringComparison.Ordinal);

        var player = new ScriptedPlayer(session.Sim);
        // Stops at the win screen or at the player's death, so a lost fight is reported without
        // waiting out the 300 s.
        bool won = session.Sim.RunUntil(() =>
        {
            player.Tick();
            return ui.gameWinScreen!.ActiveSelf || game.dead;
        }, 300f);
        output.WriteLine($"chapter took {session.Sim.Time - started:0.0} s of game time; health left {game.playerHealth}");

        Assert.True(won && !game.dead, $"the chapter was not won at objective {game.objCount}: {player.State}");
        Assert.True(player.ShotsHeld > 0);
        // The stored cash equals the chapter's reward, one level counts as done, and the current
        // chapter goes from 0 to 1.
        Assert.Equal(500, ProgressKeys.GetInt(ProgressKeys.CashReward));
        Assert.Equal(1, ProgressKeys.GetInt(ProgressKeys.LevelsDone));
        Assert.Equal(1, ProgressKeys.GetInt(ProgressKeys.CurrentLevel));
        Assert.Equal("YOU HAVE EARNED 500 CASH REWARD", ui.cashRewardTxt!.Text);
        Assert.Equal("500", ui.cashTextBox!.Text);

        // Resume: back on the street, roaming, with the next call to come.
        player.Idle();
        session.Sim.Click(FindButton(ui.gameWinScreen!, "Resume"));
        session.Sim.Step(2);
        Assert.False(ui.gameWinScreen!.ActiveSelf);
        Assert.False(game.gameOver);
        // With no active level the player is roaming, and the phone button has to appear again
        // within 31 s.
        Assert.Null(game.activeLevel);
        Assert.True(session.Sim.RunUntil(() => ui.mobilePhoneBtn!.ActiveSelf, 31f), "no next call came");
    }

    [Fact]
    public void DocksChapter_KillsAPlayerWhoStandsIdleInTheFight_AndShowsTheLosePanel()
    {
        using var session = new GameSceneSession();
        Preferences.SetInt(ProgressKeys.CurrentLevel, 3);
        session.Load();
        session.WaitForTheCall();
        GameManager game = session.Game;

        // The player walks down to the docks gate before answering, then stands there doing nothing.
        game.activePlayer!.Transform.Position = new System.Numerics.Vector3(-40f, 0.1f, -66f);
        // Answered only after the move, so the chapter starts with the player already at the gate.
        session.AnswerAndListen();
        Assert.Equal(3, game.levelNum);

        Assert.True(session.Sim.RunUntil(() => game.dead, 120f), $"the idle player survived with {game.playerHealth}");
        Assert.Equal(0f, game.playerHealth);
        // The lose panel comes a little after death: it must be hidden in the frame where the
        // player dies and visible within 2.5 s.
        Assert.False(session.UI.gameLoseScreen!.ActiveSelf);
        Assert.True(session.Sim.RunUntil(() => session.UI.gameLoseScreen!.ActiveSelf, 2.5f));
        Assert.NotNull(FindButton(session.UI.gameLoseScreen!, "Restart"));
        // A loss must not count as a finished level.
        Assert.Equal(0, ProgressKeys.GetInt(ProgressKeys.LevelsDone));
    }

    /// <summary>
    /// Takes the first button whose object has exactly this name, and throws with the name if there
    /// is none.
    /// </summary>
    private static UIButton FindButton(SceneObject panel, string name)
    {
        var buttons = new List<UIButton>();
        panel.GetComponentsInChildren(buttons);
        return buttons.Find(b => b.Owner.Name == name) ?? throw new InvalidOperationException("no button " + name);
    }

    /// <summary>
    /// Matches the name of the text's parent, not of the text itself, and skips texts without a
    /// parent. Inactive ones are searched too, so finding a text does not prove that it is on
    /// screen; the caller checks that separately.
    /// </summary>
    private static UIText FindText(SceneObject within, string panelName)
    {
        var texts = new List<UIText>();
        within.GetComponentsInChildren(texts, includeInactive: true);
        return texts.Find(t => t.Transform.Parent != null && t.Transform.Parent.Owner.Name == panelName)
            ?? throw new InvalidOperationException("no text in " + panelName);
    }
}
