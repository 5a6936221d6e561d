/*
 * Plays the real game scene through its input and on-screen buttons, to check taking, driving and
 * leaving a vehicle, and that the big map blocks getting in. Both tests load a session, wait for
 * the character, find a vehicle by name and steer the character to its door with DrivingPlayer.
 * The nested Stage gathers what should hold on foot, seated and driving. Its on-foot and driving
 * checks step the simulation, so they move time on as well as read state. Press, OnTheRoad,
 * FindVehicle, Flat and Within are small helpers for the tests and for Stage.
 */
using System.Numerics;
using Duskport.Game.Flow;
using Duskport.Game.Player;
using Duskport.Platform.Core;
using Duskport.Platform.Input;
using Duskport.Platform.Physics;
using Duskport.Platform.Render;
using Duskport.Platform.UI;
using Duskport.Platform.Vehicles;

namespace Duskport.Tests.EndToEnd;

/// <summary>
/// The real game scene: the character walks to a parked vehicle, gets in with the get-in button,
/// drives round two corners along the streets, stops, gets out and walks on.
/// </summary>
public class VehicleDriveTests
{
    // Street and avenue centre lines the route follows (the district's grid).
    private const float StreetSouthOfPlaza = -3f;
    /// <summary>
    /// Avenues are lines of constant X and streets lines of constant Z, so this is an X value while
    /// the two street constants are Z values.
    /// </summary>
    private const float EastAvenue = 84f;
    private const float NorthStreet = 100f;
    private const float RoadHalfWidth = 6f;
    /// <summary>
    /// Sideways offset from a centre line to the driving lane. Eastbound on the southern street it
    /// gives Z = -3 - 1.75 = -4.75, which leaves 4.25 m to the road edge.
    /// </summary>
    private const float Lane = 1.75f;

    [Theory]
    [InlineData("Harbour Hatch")] // the showroom car selected by default, beside the start
    [InlineData("Parked motorbike")]
    public void Player_DrivesRoundTwoCornersAndWalksOn_FromAParkedVehicle(string vehicleName)
    {
        using var session = new GameSceneSession();
        session.Load();
        Simulation sim = session.Sim;
        Assert.True(sim.RunUntil(() => session.Game.activePlayer != null, 60f), "the character was never placed");
        SceneObject character = session.Game.activePlayer!;
        SceneObject vehicle = FindVehicle(vehicleName);
        // Stage reads the HUD and the get-in button when it is built, so it has to come after the
        // scene is loaded and the character placed.
        var stage = new Stage(session, character, vehicle);
        stage.AssertOnFoot();

        // Walk to the driver's door, through the stick.
        var player = new DrivingPlayer(sim);
        Transform door = vehicle.Transform.Find("Entry trigger")!;
        // The vehicle's left side in world space, taken once while it is parked; the target below
        // lies 0.4 m further out than the entry trigger.
        Vector3 side = vehicle.Transform.TransformDirection(-Vector3.UnitX);
        Assert.True(player.WalkTo(character.Transform, () => door.Position + (side * 0.4f), 0.5f, 40f), "never reached the door");
        Assert.True(sim.RunUntil(() => stage.GetIn.ActiveSelf, 1f), "no get-in button at the door");

        // Get in.
        Press(sim, stage.GetIn);
        Assert.True(sim.RunUntil(() => stage.Drive.Progress == DriveStage.Seated, 3f), "never sat down");
        stage.AssertSeated();
        // Sitting down and becoming the active player are separate moments: the seated checks run
        // first, then the vehicle has up to 2.5 s to take over.
        Assert.True(sim.RunUntil(() => session.Game.activePlayer == vehicle, 2.5f), "the vehicle never became the active player");
        stage.AssertDriving();

        // East along the street, left up the east avenue, left along the north street: about 300 m.
        WheeledVehicle wheels = vehicle.GetComponent<WheeledVehicle>()!;
        Vector3 start = vehicle.Transform.Position;
        // The second point eases the vehicle out of its parking place into the lane 8 m ahead. The
        // remaining corners are (85.75, -4.75), (85.75, 101.75) and (-50, 101.75) in X and Z.
        Vector3[] route =
        [
            start,
            new(start.X + 8f, 0f, StreetSouthOfPlaza - Lane),
            new(EastAvenue + Lane, 0f, StreetSouthOfPlaza - Lane),
            new(EastAvenue + Lane, 0f, NorthStreet + Lane),
            new(EastAvenue - 134f, 0f, NorthStreet + Lane),
        ];
        float travelled = 0f;
        Vector3 last = start;
        float topSpeed = 0f;
        // The callback measures the trip while Drive steers: it adds up level distance between
        // calls, keeps the highest speed, and fails as soon as the vehicle leaves the road or
        // stops being the active player.
        Assert.True(player.Drive(wheels, route, cruise: 55f, cornering: 22f, maxSeconds: 90f, () =>
        {
            Vector3 p = vehicle.Transform.Position;
            travelled += Vector3.Distance(Flat(p), Flat(last));
            last = p;
            topSpeed = MathF.Max(topSpeed, wheels.CurrentSpeed);
            Assert.True(OnTheRoad(p), $"left the road at {p}, heading {vehicle.Transform.EulerAngles.Y:0}, {wheels.CurrentSpeed:0} km/h");
            Assert.Same(vehicle, session.Game.activePlayer);
        }), $"never reached the end of the route; at {vehicle.Transform.Position}");
        // The last two legs come to 106.5 + 135.75 = 242.25 m, so passing 290 m takes a good part
        // of the first street as well.
        Assert.True(travelled > 290f, $"drove only {travelled:0} m");
        Assert.True(topSpeed > 45f, $"top speed only {topSpeed:0} km/h");
        stage.AssertDriving();

        // Stop and get out.
        Press(sim, stage.Hud.getOutBtn!);
        Assert.True(sim.RunUntil(() => stage.Drive.Progress == DriveStage.OnFoot, 6f), "never got out");
        // One more step after the stage turns to OnFoot, before the cameras, components and active
        // player are compared.
        sim.Step();
        stage.AssertOnFoot();
        stage.AssertStandsClear();

        // Walk on.
        Vector3 before = character.Transform.Position;
        // Pushes the stick towards the vehicle's left, away from the door side, so the vehicle
        // does not block the walk. More than 3 m in 2 s asks for over 1.5 m/s on average.
        player.Stick(-vehicle.Transform.TransformDirection(Vector3.UnitX));
        sim.RunFor(2f);
        player.Stick(Vector3.Zero);
        Assert.True(Flat(character.Transform.Position - before).Length() > 3f, "the character did not walk on");
    }

    /// <summary>
    /// Brings the character to the door first, so that the button is known to show before the map
    /// opens; otherwise its absence would prove nothing.
    /// </summary>
    [Fact]
    public void BigMap_HidesTheGetInButtonAndItsKey_BesideACar()
    {
        using var session = new GameSceneSession();
        session.Load();
        Simulation sim = session.Sim;
        Assert.True(sim.RunUntil(() => session.Game.activePlayer != null, 60f), "the character was never placed");
        SceneObject character = session.Game.activePlayer!;
        SceneObject vehicle = FindVehicle("Harbour Hatch");
        var stage = new Stage(session, character, vehicle);
        var player = new DrivingPlayer(sim);
        Transform door = vehicle.Transform.Find("Entry trigger")!;
        Vector3 side = vehicle.Transform.TransformDirection(-Vector3.UnitX);
        Assert.True(player.WalkTo(character.Transform, () => door.Position + (side * 0.4f), 0.5f, 40f), "never reached the door");
        // Asks whether the button is active in the hierarchy, not just by its own flag, since the
        // map may hide it through a parent.
        Assert.True(sim.RunUntil(() => stage.GetIn.ActiveInHierarchy, 1f), "no get-in button at the door");

        sim.TapKey(Key.M);
        sim.Step();
        Assert.True(stage.Hud.panels.bigMap!.ActiveSelf);
        Assert.False(stage.GetIn.ActiveInHierarchy, "the get-in button shows over the big map");

        // F does nothing while the map is open; closed, the button is back at the door.
        sim.KeyDown(Key.F);
        // Half a second held and half a second released give a get-in time to start; the stage
        // must still be OnFoot after both.
        sim.RunFor(0.5f);
        sim.KeyUp(Key.F);
        sim.RunFor(0.5f);
        Assert.Equal(DriveStage.OnFoot, stage.Drive.Progress);
        sim.TapKey(Key.M);
        sim.Step(2);
        Assert.False(stage.Hud.panels.bigMap.ActiveSelf);
        Assert.True(stage.GetIn.ActiveInHierarchy);
    }

    /// <summary>Clicks an on-screen button holding the key that frees the pointer in play.</summary>
    private static void Press(Simulation sim, SceneObject button)
    {
        sim.FreePointerHeld = true;
        sim.Click(button.GetComponent<UIButton>()!);
        // The key stays held for two steps after the click, and is let go only then.
        sim.Step(2);
        sim.FreePointerHeld = false;
    }

    /// <summary>
    /// Judges the vehicle's position as a single point against three bands: Z from -9 to 3, Z from
    /// 94 to 106, or X from 78 to 90. The bands have no ends, so leaving along a road is not
    /// noticed.
    /// </summary>
    private static bool OnTheRoad(Vector3 p)
    {
        bool street = MathF.Abs(p.Z - StreetSouthOfPlaza) < RoadHalfWidth || MathF.Abs(p.Z - NorthStreet) < RoadHalfWidth;
        bool avenue = MathF.Abs(p.X - EastAvenue) < RoadHalfWidth;
        return street || avenue;
    }

    /// <summary>
    /// Searches below the "Vehicles" root and returns the first owner with this exact name. It
    /// throws when there is none, so a renamed vehicle fails here with its name in the message.
    /// </summary>
    private static SceneObject FindVehicle(string name)
    {
        var found = new List<AIVehicle>();
        SceneObject root = SceneObject.Find("Vehicles")!;
        root.GetComponentsInChildren(found);
        foreach (AIVehicle v in found)
        {
            if (v.Owner.Name == name)
            {
                return v.Owner;
            }
        }

        throw new InvalidOperationException("no vehicle named " + name);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>
    /// True for the root itself as well as for anything below it, because the climb starts at t
    /// before moving to its parents.
    /// </summary>
    private static bool Within(Transform t, Transform root)
    {
        for (Transform? p = t; p != null; p = p.Parent)
        {
            if (p == root)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>What the game shows at each stage of taking a vehicle.</summary>
    private sealed class Stage(GameSceneSession session, SceneObject character, SceneObject vehicle)
    {
        public DriveVehicle Drive { get; } = character.GetComponent<DriveVehicle>()!;

        public GameUI Hud { get; } = session.Game.gameUiController!;

        public SceneObject GetIn { get; } = GameControl.manager!.getInVehicle!;

        private TrafficManager Traffic => TrafficManager.Instance!;

        /// <summary>
        /// Expects the state both before getting in and after getting out, so driving must leave
        /// nothing behind: no tag detector on the vehicle, no driving flag, no hidden figure.
        /// </summary>
        public void AssertOnFoot()
        {
            Assert.Same(character, session.Game.activePlayer);
            Assert.True(Traffic.PlayerCamera!.Enabled);
            Assert.False(Traffic.VehicleCamera!.Enabled);
            Assert.Null(vehicle.GetComponent<TagDetector>());
            Assert.False(GameControl.driving);
            Assert.True(character.GetComponent<FigureMarker>()!.Visible);
            Assert.True(character.GetComponent<CapsuleCollider>()!.Enabled);
            Assert.False(vehicle.GetComponent<AIVehicle>()!.PlayerDriven);
            Assert.True(character.GetComponent<PlayerController>()!.Enabled);
            // The HUD panels are compared after a further step, unlike the state above, which must
            // already be right on entry.
            session.Sim.Step();
            Assert.True(Hud.panels.playerControl!.ActiveSelf);
            Assert.False(Hud.panels.vehicleControl!.ActiveSelf);
            Assert.False(Hud.panels.tachometer!.ActiveSelf);
        }

        /// <summary>
        /// Makes no claim about the active player, because the vehicle takes that role only later;
        /// AssertDriving adds it.
        /// </summary>
        public void AssertSeated()
        {
            Assert.False(Traffic.PlayerCamera!.Enabled);
            Assert.True(Traffic.VehicleCamera!.Enabled);
            Assert.Same(vehicle.Transform, Traffic.VehicleCamera.GetComponent<VehicleCamera>()!.target);
            Assert.False(character.GetComponent<FigureMarker>()!.Visible);
            Assert.False(character.GetComponent<CapsuleCollider>()!.Enabled);
            Assert.True(vehicle.GetComponent<AIVehicle>()!.PlayerDriven);
            Assert.False(GetIn.ActiveSelf);
            Assert.False(character.GetComponent<PlayerController>()!.Enabled);
        }

        /// <summary>
        /// Repeats the seated checks, then steps twice: once before reading what the traffic
        /// manager follows and the vehicle's detector, and once more before reading the panels.
        /// </summary>
        public void AssertDriving()
        {
            AssertSeated();
            Assert.Same(vehicle, session.Game.activePlayer);
            session.Sim.Step();
            Assert.Same(vehicle, Traffic.PlayerObject);
            var detectors = new List<TagDetector>();
            vehicle.GetComponentsInChildren(detectors);
            Assert.Single(detectors);
            Assert.False(vehicle.GetComponent<RigidBody>()!.Interpolate);
            session.Sim.Step();
            Assert.False(Hud.panels.playerControl!.ActiveSelf);
            Assert.True(Hud.panels.vehicleControl!.ActiveSelf);
            Assert.True(Hud.panels.tachometer!.ActiveSelf);
        }

        /// <summary>On its feet beside the vehicle, on the ground, inside nothing.</summary>
        public void AssertStandsClear()
        {
            Vector3 feet = character.Transform.Position;
            Assert.InRange(Vector3.Distance(Flat(feet), Flat(vehicle.Transform.Position)), 0.8f, 5f);
            var inside = new List<Collider>();
            // With its radius the capsule spans 0.15 m to 1.7 m above the feet, so the ground
            // underfoot is not counted as something the character stands inside.
            int n = Physics.OverlapCapsule(feet + new Vector3(0f, 0.45f, 0f), feet + new Vector3(0f, 1.4f, 0f), 0.3f, inside);
            for (int i = 0; i < n; i++)
            {
                // The character's own colliders may turn up in the result; anything outside its
                // hierarchy is a failure.
                Assert.True(Within(inside[i].Transform, character.Transform), $"stands inside {inside[i].Owner.Name}");
            }

            // The ray starts 0.5 m above the feet and is 0.8 m long, so ground up to 0.3 m below
            // them is accepted.
            Assert.True(Physics.Raycast(feet + new Vector3(0f, 0.5f, 0f), -Vector3.UnitY, out _, 0.8f, Physics.DefaultRaycastLayers, character), "not on the ground");
        }
    }
}
