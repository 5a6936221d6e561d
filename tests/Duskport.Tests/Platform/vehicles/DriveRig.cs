using System.Numerics;
using Duskport.Game.Scenes.Cast;
using Duskport.Platform.Core;
using Duskport.Platform.Physics;
using Duskport.Platform.Vehicles;

namespace Duskport.Tests.Platform.Vehicles;

/// <summary>
/// A vehicle from the game's builder on a wide flat floor, driven through a traffic manager's request
/// source the test sets like the on-screen controls do.
/// </summary>
internal sealed class DriveRig
{
    public sealed class Requests : IDriveRequests
    {
        public bool TouchControls { get; set; } = true;

        public float AccelForward { get; set; }

        public float AccelBack { get; set; }

        public float SteerAmount { get; set; }

        public bool HandBrake { get; set; }

        public bool Shift { get; set; }

        public bool Driving { get; set; }
    }

    public Requests Input { get; } = new();

    public SceneObject Vehicle { get; private set; } = null!;

    public WheeledVehicle Drive { get; private set; } = null!;

    public AIVehicle Ai { get; private set; } = null!;

    public RigidBody Body { get; private set; } = null!;

    public TrafficManager Traffic { get; private set; } = null!;

    /// <summary>Builds the floor and the vehicle at <paramref name="height"/> above it; the player drives it.</summary>
    public static DriveRig Load(Simulation sim, VehicleKind kind = VehicleKind.Car, float height = 0f, Action<SceneBuildContext>? extra = null)
    {
        var rig = new DriveRig();
        sim.LoadFixture(ctx =>
        {
            FlatFloor.Add("Floor", 2000f);
            var manager = new SceneObject("Traffic");
            rig.Traffic = manager.AddComponent<TrafficManager>();
            rig.Traffic.Requests = rig.Input;
            rig.Vehicle = VehicleBuilder.Build(kind, "Vehicle", new Vector3(0f, height, 0f), Quaternion.Identity, Color.White, Color.Black);
            rig.Drive = rig.Vehicle.GetComponent<WheeledVehicle>()!;
            rig.Ai = rig.Vehicle.GetComponent<AIVehicle>()!;
            rig.Body = rig.Vehicle.GetComponent<RigidBody>()!;
            rig.Ai.PlayerDriven = true;
            extra?.Invoke(ctx);
        });
        return rig;
    }

    public Vector3 Position => Vehicle.Transform.Position;

    /// <summary>Heading in degrees.</summary>
    public float Yaw => Vehicle.Transform.EulerAngles.Y;
}
