/*
 * Checks where and when TrafficSpawner puts pedestrians: in a ring round the player, out of the
 * camera's view, on free spots and within the limit, with a separate opening crowd that may appear
 * in view. Build sets up the player, the camera and one spot, and the Cast fake stands in for the
 * game's own spawning by recording each spot it is asked to fill. Tests compare that record with
 * the manager's count of live pedestrians. Build runs no step itself, so spots, bodies and limits
 * can still be changed before the first frame.
 */
using System.Numerics;
using Duskport.Platform.Core;
using Duskport.Platform.Physics;
using Duskport.Platform.Render;
using Duskport.Platform.Vehicles;

namespace Duskport.Tests.Platform.Vehicles;

public class TrafficSpawnerTests
{
    private sealed class Cast : ITrafficCast
    {
        public List<Transform> People { get; } = [];

        public SceneObject? SpawnPedestrian(Transform spot)
        {
            People.Add(spot);
            var person = new SceneObject("Person");
            person.Transform.Position = spot.Position;
            // Gives the person a body, so that a spot with somebody on it is physically taken.
            CapsuleCollider body = person.AddComponent<CapsuleCollider>();
            body.Center = new Vector3(0f, 0.9f, 0f);
            return person;
        }

        /// <summary>
        /// Null means no vehicle was made, which keeps these tests to pedestrians.
        /// </summary>
        public SceneObject? SpawnVehicle(Transform node) => null;
    }

    private sealed class Rig
    {
        public TrafficSpawner Spawner = null!;
        public TrafficManager Manager = null!;
        public Cast Cast = new();
        public Transform Spot = null!;
        public SceneObject Player = null!;
    }

    // A player at the origin with a camera looking north (+Z), and one walking-path spot at `at`; no opening crowd.
    private static Rig Build(Simulation sim, Vector3 at)
    {
        var rig = new Rig();
        sim.LoadFixture(_ =>
        {
            FlatFloor.Add("Floor", 600f);
            var traffic = new SceneObject("Traffic");
            rig.Manager = traffic.AddComponent<TrafficManager>();
            rig.Player = new SceneObject("Player");
            rig.Manager.PlayerObject = rig.Player;
            var eye = new SceneObject("Camera");
            // The camera is never turned, so it faces +Z; spots ahead are in view, while those
            // behind or straight to the side are not.
            eye.Transform.Position = new Vector3(0f, 2f, 0f);
            eye.AddComponent<Camera>();
            rig.Spot = new SceneObject("Spot").Transform;
            rig.Spot.Position = at;
            rig.Spawner = traffic.AddComponent<TrafficSpawner>();
            rig.Spawner.Cast = rig.Cast;
            rig.Spawner.PedestrianSpots.Add(rig.Spot);
            rig.Spawner.MaxPedestrians = 1;
            // Without an opening crowd, a person can come only from the regular spawning that
            // these tests examine.
            rig.Spawner.StartPedestrians = 0;
        });
        return rig;
    }

    /// <summary>
    /// Behind the player, 30 m is too near, 60 m fits and 130 m is too far. At 60 m ahead the
    /// distance fits but the spot is in view, and at 60 m to the side it is used.
    /// </summary>
    [Theory]
    [InlineData(0f, -30f, false)]
    [InlineData(0f, -60f, true)]
    [InlineData(0f, -130f, false)]
    [InlineData(0f, 60f, false)]
    [InlineData(60f, 0f, true)]
    public void Spot_IsUsedOnlyInTheRing_AndOutOfView(float x, float z, bool used)
    {
        using var sim = new Simulation();
        Rig rig = Build(sim, new Vector3(x, 0f, z));
        sim.RunFor(1f);
        Assert.Equal(used ? 1 : 0, rig.Cast.People.Count);
        Assert.Equal(used ? 1 : 0, rig.Manager.LivePedestrians);
    }

    [Fact]
    public void Spot_TakenByABody_IsSkipped_AndTheLimitHolds()
    {
        using var sim = new Simulation();
        Rig rig = Build(sim, new Vector3(0f, 0f, -60f));
        var crate = new SceneObject("Crate");
        crate.Transform.Position = new Vector3(0.3f, 1f, -60f);
        crate.AddComponent<BoxCollider>();
        sim.RunFor(1f);
        // Distance and view both suit this spot, as the ring test shows, so the crate is the one
        // thing keeping it empty.
        Assert.Empty(rig.Cast.People);

        EngineObject.Destroy(crate);
        sim.RunFor(1f);
        Assert.Single(rig.Cast.People);

        // The one alive now stands on the spot itself, so no second one comes even with room in the count.
        rig.Spawner.MaxPedestrians = 2;
        sim.RunFor(2f);
        Assert.Single(rig.Cast.People);
        Assert.Equal(1, rig.Manager.LivePedestrians);
    }

    [Fact]
    public void FirstFrame_FillsTheStreetRoundThePlayer_InViewToo_ClearOfBodiesAndApart()
    {
        using var sim = new Simulation();

        // A sidewalk straight ahead of the player's camera, a spot every metre from 1 m to 40 m out.
        Rig rig = Build(sim, new Vector3(2f, 0f, 1f));
        // Build has already added the spot at z = 1, so the loop starts at 2 and there are 40 in
        // total.
        for (int z = 2; z <= 40; z++)
        {
            var spot = new SceneObject("Spot " + z);
            spot.Transform.Position = new Vector3(2f, 0f, z);
            rig.Spawner.PedestrianSpots.Add(spot.Transform);
        }

        var crate = new SceneObject("Crate");
        crate.Transform.Position = new Vector3(2f, 1f, 10f);
        crate.AddComponent<BoxCollider>();
        // These must be set before the first step, because the opening crowd is placed as the
        // simulation starts. Leaving 12 above 8 also matters at the end: the limit is then not
        // what stops newcomers.
        rig.Spawner.MaxPedestrians = 12;
        rig.Spawner.StartPedestrians = 8;
        sim.Step();
        sim.Step();

        Assert.Equal(8, rig.Cast.People.Count);
        Assert.Equal(8, rig.Manager.LivePedestrians);
        for (int i = 0; i < rig.Cast.People.Count; i++)
        {
            Vector3 at = rig.Cast.People[i].Position;
            // The player stands at the origin, so the length of the position is the distance to
            // them.
            Assert.True(at.Length() >= rig.Spawner.StartPedestrianDistance, $"one starts {at.Length():F1} m from the player");
            // Spots lie a metre apart, so this range singles out the one at z = 10 where the crate
            // stands.
            Assert.NotInRange(at.Z, 9.5f, 10.5f);
            // Compares with earlier entries only, so each pair is checked once and nobody is
            // compared with themselves.
            for (int j = 0; j < i; j++)
            {
                Assert.True(Vector3.Distance(at, rig.Cast.People[j].Position) >= rig.Spawner.StartPedestrianSpacing, "two start on top of each other");
            }
        }

        // After the opening crowd, newcomers keep to the ring out of view: none of these spots qualifies.
        sim.RunFor(3f);
        Assert.Equal(8, rig.Cast.People.Count);
    }
}
