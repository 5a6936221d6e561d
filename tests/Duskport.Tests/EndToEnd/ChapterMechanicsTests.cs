/*
 * Plays chapter mechanics in the game scene: a parcel run, a chase, the edge of the sea and the
 * rescue of a player who falls out of the world. Each test opens its own session, stores a chapter
 * number before loading if it needs one, waits for the phone call and answers it when the chapter
 * has to start. RunUntil then steps the simulation, and its callback both sets the player's input
 * and tells when to stop. Time limits are in game seconds.
 */
using System.Numerics;
using Duskport.Game.Actors;
using Duskport.Game.Flow;
using Duskport.Game.Player;
using Duskport.Game.Shared;
using Duskport.Platform.Core;
using Duskport.Platform.Overlay;
using Duskport.Platform.Services;
using Xunit.Abstractions;

namespace Duskport.Tests.EndToEnd;

/// <summary>The chapter mechanics on the real game scene, played through the input layer on foot.</summary>
public sealed class ChapterMechanicsTests(ITestOutputHelper output)
{
    [Fact]
    public void ParcelChapter_IsWon_ByWalkingToThePickUpTheDropAndTheSafePoint()
    {
        using var session = new GameSceneSession();
        // Stored before Load, so the call leads into chapter 2; the check on levelNum below
        // confirms it.
        Preferences.SetInt(ProgressKeys.CurrentLevel, 2);
        session.Load();
        session.WaitForTheCall();
        session.AnswerAndListen();
        GameManager game = session.Game;
        Assert.Equal(2, game.levelNum);
        string[] tags = [GameTags.PickPackage, GameTags.DropPackage, GameTags.SafeLocation];
        var player = new ScriptedPlayer(session.Sim);
        for (int i = 0; i < tags.Length; i++)
        {
            Assert.Equal(i, game.objCount);
            // The point and its marker are fetched before the walk, because activeObjective moves
            // on once the point is reached and the checks afterwards need the old ones.
            SceneObject point = game.activeObjective!.Transform.GetChild(0).Owner;
            Assert.Equal(tags[i], point.Tag);
            MinimapMarker marker = point.GetComponent<MinimapMarker>()!;
            float started = session.Sim.Time;
            // The callback steers towards the point each time it is asked, and stops the run when
            // the objective count passes i. Reaching the first point, for example, takes the count
            // from 0 to 1.
            bool reached = session.Sim.RunUntil(() =>
            {
                player.WalkTo(point.Transform.Position);
                return game.objCount > i;
            }, 120f);
            output.WriteLine($"{tags[i]} reached after {session.Sim.Time - started:0.0} s");
            Assert.True(reached, $"{tags[i]} was never reached: {player.State}");
            Assert.Equal(i + 1, game.objCount);
            Assert.False(point.ActiveSelf);
            Assert.True(marker.IsDestroyed);
        }

        player.Idle();
        Assert.True(session.Sim.RunUntil(() => session.UI.gameWinScreen!.ActiveSelf, 4f), "no win after the safe point");
        // Winning moves the stored chapter on by one, from 2 to 3.
        Assert.Equal(3, ProgressKeys.GetInt(ProgressKeys.CurrentLevel));
    }

    [Fact]
    public void CourierChase_EndsWithTheRunnerShotDownOnFoot_AndTheObjectiveDone()
    {
        using var session = new GameSceneSession();
        Preferences.SetInt(ProgressKeys.CurrentLevel, SpookyRunner.HurtRunsChapter);
        session.Load();
        session.WaitForTheCall();
        session.AnswerAndListen();
        GameManager game = session.Game;
        SpookyRunner runner = game.activeObjective!.GetComponentInChildren<SpookyRunner>()!;
        RunnerFlight flight = runner.GetComponent<RunnerFlight>()!;
        Vector3 start = runner.Transform.Position;
        var player = new ScriptedPlayer(session.Sim);
        bool fled = false;
        float started = session.Sim.Time;
        bool caught = session.Sim.RunUntil(() =>
        {
            player.Tick();
            // Latched with |=, because the runner may no longer be fleeing at the moment it dies.
            fled |= flight.IsFleeing;
            // The player's death ends the run too, so a lost fight fails at once instead of using
            // up the 180 s; the assertion below tells the two endings apart.
            return runner.dead || game.dead;
        }, 180f);
        output.WriteLine($"runner down after {session.Sim.Time - started:0.0} s, {Vector3.Distance(start, runner.Transform.Position):0} m from its start; health left {game.playerHealth}");

        Assert.True(caught && !game.dead, $"the runner got away: {player.State}");
        Assert.True(fled, "the runner never ran");
        Assert.True(Vector3.Distance(start, runner.Transform.Position) > 8f, "the runner did not get far");
        // While driving, the active player is the vehicle, so finding a PlayerController here
        // shows that the chase ended on foot.
        Assert.NotNull(game.activePlayer!.GetComponent<PlayerController>());
        Assert.Equal(1, game.objCount);
        Assert.True(player.ShotsHeld > 0);
    }

    [Fact]
    public void QuayEdge_HoldsAPlayerRunningAndJumpingAtTheSea_WhileTheSeaKillsOneWhoGetsIn()
    {
        using var session = new GameSceneSession();
        session.Load();
        session.WaitForTheCall();
        GameManager game = session.Game;
        SceneObject me = game.activePlayer!;
        me.Transform.Position = new Vector3(11f, 0.1f, -80f);
        session.Sim.Step(2);

        // Run at the water for ten seconds, jumping all the way.
        var player = new ScriptedPlayer(session.Sim);
        float jumpAt = 0f;
        session.Sim.RunUntil(() =>
        {
            player.WalkTo(new Vector3(11f, 0f, -110f));
            // The first jump comes at once and the rest at least 0.8 s apart, which makes about a
            // dozen in the ten seconds.
            if (session.Sim.Time >= jumpAt)
            {
                session.Sim.Tap(InputNames.Jump);
                jumpAt = session.Sim.Time + 0.8f;
            }

            // Never reports success, so the run lasts its full time and its result is ignored.
            return false;
        }, 10f);
        player.Idle();
        // From z = -80 the player heads for -110 but must be stopped 3.5 to 5 units along. The
        // lower bound proves the edge holds, the upper one that the player really reached it.
        Assert.InRange(me.Transform.Position.Z, -85f, -83.5f);
        Assert.False(game.dead);

        // Put into the water beside the pier, the player sinks onto the sea bed and dies.
        me.Transform.Position = new Vector3(30f, 1f, -96f);
        Assert.True(session.Sim.RunUntil(() => game.dead, 4f), "the sea did not hurt");
        Assert.True(me.Transform.Position.Y > -6f, "fell through the sea bed");
    }

    [Theory]
    [InlineData(43f, -100f)]
    [InlineData(0f, -160f)]
    [InlineData(60f, -20f)]
    public void PlayerBelowTheWorld_IsBroughtBackToTheNearestStreet_BehindAFade(float x, float z)
    {
        using var session = new GameSceneSession();
        session.Load();
        session.WaitForTheCall();
        GameManager game = session.Game;
        SceneObject me = game.activePlayer!;
        SafetyNet net = EngineObject.FindObjectOfType<SafetyNet>()!;
        // Three units under the net's floor height, so the rescue is due wherever x and z lie.
        me.Transform.Position = new Vector3(x, net.floorHeight - 3f, z);
        Assert.True(session.Sim.RunUntil(() => net.Rescues > 0, 1f));
        // The screen must still be almost covered just after the player is moved, and entirely
        // clear two seconds later.
        Assert.True(ScreenFader.Instance!.Alpha > 0.9f);
        session.Sim.RunFor(2f);
        Assert.Equal(0f, ScreenFader.Instance.Alpha);
        Vector3 at = me.Transform.Position;
        Assert.InRange(at.Y, -0.2f, 1f);
        Assert.True(Math.Abs(at.X) < 120f && Math.Abs(at.Z) < 120f, $"put down at {at}");
        Assert.False(game.dead);
        // Still one rescue after those two seconds, so the place where the player was put down did
        // not trigger another.
        Assert.Equal(1, net.Rescues);
    }
}
