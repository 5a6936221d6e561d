/*
 * Tests the periodic check by which DestroyGameObject removes a distant, unseen object and lowers
 * the TrafficManager's live counts. Build sets up a manager, a player, a camera and one spawned
 * walker, and the tests vary distance, view and missing parts. Time is then run past the check,
 * which falls about every two seconds, before the walker and the counters are inspected.
 */
using System.Numerics;
using Duskport.Game.Actors;
using Duskport.Platform.Core;
using Duskport.Platform.Render;
using Duskport.Platform.Services;
using Duskport.Platform.Vehicles;

namespace Duskport.Tests.Game.Actors;

public class DestroyGameObjectTests
{
    private sealed class Rig
    {
        public TrafficManager Manager = null!;
        public SceneObject Player = null!;
        public SceneObject Spawned = null!;
        public DestroyGameObject CleanUp = null!;
        public Camera View = null!;
    }

    // A player at the origin looking north (+Z) through a camera; the spawned person stands at `at`.
    private static Rig Build(Simulation sim, Vector3 at, bool human = true, bool vehicle = false, bool withBody = true, bool separateRoot = false)
    {
        var rig = new Rig();
        sim.LoadFixture(_ =>
        {
            var traffic = new SceneObject("Traffic");
            rig.Manager = traffic.AddComponent<TrafficManager>();
            rig.Player = new SceneObject("Player");
            rig.Manager.PlayerObject = rig.Player;
            // Both counters start at 5, so one removal shows as 4 and a wrongly touched counter
            // stands out.
            rig.Manager.LivePedestrians = 5;
            rig.Manager.LiveVehicles = 5;

            var eye = new SceneObject("Player camera");
            eye.Transform.Position = new Vector3(0f, 2f, 0f);
            rig.View = eye.AddComponent<Camera>();
            rig.View.FarClip = 1000f;

            rig.Spawned = new SceneObject("Walker");
            rig.Spawned.Transform.Position = at;
            FigureMarker figure = rig.Spawned.AddComponent<FigureMarker>();
            // With separateRoot the component sits on a different object from its myRoot, so it
            // lives on and keeps checking after the root is destroyed.
            SceneObject holder = separateRoot ? new SceneObject("Clean-up elsewhere") : rig.Spawned;
            holder.Transform.Position = at;
            rig.CleanUp = holder.AddComponent<DestroyGameObject>();
            rig.CleanUp.myRoot = rig.Spawned;
            rig.CleanUp.myBody = withBody ? figure : null;
            rig.CleanUp.human = human;
            rig.CleanUp.vehicle = vehicle;
        });
        return rig;
    }

    /// <summary>
    /// The limit itself is still near enough: 150 stays and 150.1 goes. The walker stands behind
    /// the camera, so distance alone decides, and with both flags set both counters must drop.
    /// </summary>
    [Theory]
    [InlineData(150f, false)]
    [InlineData(150.1f, true)]
    public void FarAndUnseen_IsRemovedAtTheNextCheck_AndCountedOut(float distance, bool removed)
    {
        using var sim = new Simulation();
        Rig rig = Build(sim, new Vector3(0f, 0f, -distance), human: true, vehicle: true);
        // Nothing may happen by 1.9 s, and the check must have run by 2.1 s.
        sim.RunFor(1.9f);
        Assert.False(rig.Spawned.IsDestroyed);
        sim.RunFor(0.2f);
        Assert.Equal(removed, rig.Spawned.IsDestroyed);
        Assert.Equal(removed ? 4 : 5, rig.Manager.LivePedestrians);
        Assert.Equal(removed ? 4 : 5, rig.Manager.LiveVehicles);
    }

    [Fact]
    public void FarButSeen_StaysUntilItLeavesTheView()
    {
        using var sim = new Simulation();
        // At 200 it is past the distance limit but in front of the camera and inside its far clip
        // of 1000, so only being seen keeps it through several checks.
        Rig rig = Build(sim, new Vector3(0f, 0f, 200f));
        sim.RunFor(8.5f);
        Assert.False(rig.Spawned.IsDestroyed);

        // The player turns away; the next check removes it.
        rig.View.Transform.Rotation = Rotations.Euler(0f, 180f, 0f);
        sim.RunFor(3f);
        Assert.True(rig.Spawned.IsDestroyed);
        Assert.Equal(4, rig.Manager.LivePedestrians);
        Assert.Equal(5, rig.Manager.LiveVehicles);
    }

    [Fact]
    public void OnlyWorldViews_Count_NotAMapLookingDownFromAbove()
    {
        using var sim = new Simulation();
        Rig rig = Build(sim, new Vector3(0f, 0f, -200f));
        var map = new SceneObject("Big map camera");
        // The map camera hangs straight above the walker and looks down on it, so the removal
        // shows that an orthographic view does not count as seeing.
        map.Transform.SetPositionAndRotation(new Vector3(0f, 300f, -200f), Rotations.Euler(90f, 0f, 0f));
        Camera top = map.AddComponent<Camera>();
        top.Orthographic = true;
        top.OrthographicSize = 400f;
        sim.RunFor(2.1f);
        Assert.True(rig.Spawned.IsDestroyed);
    }

    [Fact]
    public void CountsDownOnce_EvenWhenItsObjectOutlivesTheRemoval()
    {
        using var sim = new Simulation();
        Rig rig = Build(sim, new Vector3(0f, 0f, -200f), separateRoot: true);
        // Long enough for several more checks after the removal; a count below 4 would mean the
        // same walker was counted out twice.
        sim.RunFor(20f);
        Assert.True(rig.Spawned.IsDestroyed);
        Assert.False(rig.CleanUp.IsDestroyed);
        Assert.Equal(4, rig.Manager.LivePedestrians);
    }

    [Fact]
    public void NoManagerOrNoBody_Skips_LoggingAMissingBodyOnce()
    {
        using var sim = new Simulation();
        Rig rig = Build(sim, new Vector3(0f, 0f, -200f), withBody: false);
        sim.RunFor(10f);
        Assert.False(rig.Spawned.IsDestroyed);
        Assert.Equal(5, rig.Manager.LivePedestrians);
        Assert.Single(sim.LogRecorder.Lines, l => l.Contains("no body", StringComparison.Ordinal));

        // The manager goes first and the body is supplied only afterwards, so from here the
        // missing manager is the one thing that holds back the removal.
        EngineObject.Destroy(rig.Manager.Owner);
        sim.Step();
        rig.CleanUp.myBody = rig.Spawned.GetComponent<FigureMarker>();
        sim.RunFor(4f);
        Assert.Null(TrafficManager.Instance);
        Assert.False(rig.Spawned.IsDestroyed);
        Assert.Equal(0, sim.World.ErrorCount);
    }
}
