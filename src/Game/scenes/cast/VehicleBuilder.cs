using System.Numerics;
using Duskport.Game.Shared;
using Duskport.Platform.Audio;
using Duskport.Platform.Core;
using Duskport.Platform.Overlay;
using Duskport.Platform.Physics;
using Duskport.Platform.Render;
using Duskport.Platform.Vehicles;

namespace Duskport.Game.Scenes.Cast;

/// <summary>
/// Builds drivable vehicles: a car, a jeep and a motorbike, each a dynamic body on raycast wheels
/// with its seat anchor as child 0, an entry trigger at the driver's door, its fixed camera views,
/// the AI vehicle component, its engine sounds and a figure the renderer draws. The origin of every
/// vehicle is on the road under its middle.
/// </summary>
public static class VehicleBuilder
{
    // The engine notes of a four-cylinder car, a big jeep and a single-cylinder bike, and the tyres and knocks.
    /// <summary>Height of the seat anchor over a car's and a jeep's origin (the road), metres.</summary>
    public const float CarSeatHeight = 0.14f;

    public const float JeepSeatHeight = 1.47f;

    private static readonly AudioClip CarEngine = VehicleClips.Engine("Car engine", 46f);
    private static readonly AudioClip JeepEngine = VehicleClips.Engine("Jeep engine", 34f, roughness: 0.35f, seed: 12);
    private static readonly AudioClip BikeEngine = VehicleClips.Engine("Bike engine", 58f, roughness: 0.3f, seed: 13);
    private static readonly AudioClip TyreScreech = VehicleClips.Screech("Tyre screech");
    private static readonly AudioClip Knock = VehicleClips.Thud("Vehicle knock");

    public static SceneObject Build(VehicleKind kind, string name, Vector3 position, Quaternion rotation, Color paint, Color trim, Transform? parent = null)
    {
        var root = new SceneObject(name, parent) { Layer = GameLayers.Vehicles };
        root.Transform.SetPositionAndRotation(position, rotation);

        // Child 0 is where the driver sits (out of sight) and what a passenger is seated under: set so
        // that a passenger standing at their place under it stays inside the cabin, under the roof and
        // above the road.
        var seat = new SceneObject("Seat", root.Transform);
        seat.Transform.LocalPosition = kind switch
        {
            VehicleKind.Motorbike => new Vector3(0f, 0.55f, -0.2f),
            VehicleKind.Jeep => new Vector3(-0.38f, JeepSeatHeight, -0.15f),
            _ => new Vector3(-0.38f, CarSeatHeight, -0.15f),
        };

        RigidBody body = root.AddComponent<RigidBody>();
        body.Interpolate = true;
        body.Friction = 0.4f;
        BoxCollider box = root.AddComponent<BoxCollider>();
        AIVehicle ai = root.AddComponent<AIVehicle>();
        FigureMarker figure = root.AddComponent<FigureMarker>();
        figure.PrimaryColor = paint;
        figure.SecondaryColor = trim;
        MinimapMarker marker = root.AddComponent<MinimapMarker>();
        marker.Kind = MinimapMarkerKind.Vehicle;
        marker.Color = paint;

        WheeledVehicle drive;
        switch (kind)
        {
            case VehicleKind.Jeep:
                body.Mass = 1700f;
                box.Size = new Vector3(1.9f, 1.25f, 4.1f);
                box.Center = new Vector3(0f, 1.2f, 0f);
                CarController jeep = root.AddComponent<CarController>();
                jeep.IsJeep = true;
                Axles(jeep, 0.84f, 1.35f, 0.42f, allWheelDrive: true);
                jeep.SpringRate = 42000f;
                jeep.Damper = 5200f;
                jeep.SuspensionTravel = 0.28f;
                jeep.MaxTorque = 460f;
                jeep.TopSpeed = 135f;
                jeep.BrakeForce = 16000f;
                figure.Kind = FigureKind.Jeep;
                drive = jeep;
                Door(root, new Vector3(-1.3f, 1.05f, 0.2f), new Vector3(0.95f, 1.5f, 0.35f));
                break;
            case VehicleKind.Motorbike:
                body.Mass = 240f;
                box.Size = new Vector3(0.4f, 0.75f, 1.9f);
                box.Center = new Vector3(0f, 0.72f, 0f);
                MotorbikeController bike = root.AddComponent<MotorbikeController>();
                bike.Wheels =
                [
                    new VehicleWheel(new Vector3(0f, 0.31f, 0.74f), 0.31f, steered: true, driven: false, handBraked: false),
                    new VehicleWheel(new Vector3(0f, 0.31f, -0.72f), 0.31f, steered: false, driven: true, handBraked: true),
                ];
                bike.SpringRate = 16000f;
                bike.Damper = 1500f;
                bike.SuspensionTravel = 0.18f;
                bike.MaxTorque = 95f;
                bike.GearRatios = [2.8f, 1.9f, 1.45f, 1.18f, 1.0f];
                bike.FinalDrive = 4.4f;
                bike.RedlineRpm = 9500f;
                bike.PeakTorqueRpm = 7000f;
                bike.ShiftUpRpm = 8800f;
                bike.ShiftDownRpm = 3800f;
                bike.IdleRpm = 1200f;
                bike.TopSpeed = 140f;
                bike.BrakeForce = 3200f;
                bike.HandBrakeForce = 1200f;
                bike.MaxSteerAngle = 28f;
                bike.AirDrag = 0.2f;
                bike.Grip = 1.4f;
                figure.Kind = FigureKind.Motorbike;
                drive = bike;
                Door(root, new Vector3(-0.8f, 1.05f, -0.1f), new Vector3(0.9f, 1.6f, 1.4f));
                break;
            default:
                body.Mass = 1200f;
                box.Size = new Vector3(1.8f, 0.95f, 4.2f);
                box.Center = new Vector3(0f, 0.95f, 0f);
                CarController car = root.AddComponent<CarController>();
                Axles(car, 0.8f, 1.32f, 0.34f, allWheelDrive: false);
                figure.Kind = FigureKind.Car;
                drive = car;
                Door(root, new Vector3(-1.25f, 1.05f, 0.1f), new Vector3(0.92f, 1.4f, 0.35f));
                break;
        }

        drive.Body = body;
        drive.Vehicle = ai;
        drive.GroundMask = Physics.DefaultRaycastLayers & ~GameLayers.Mask(GameLayers.Vehicles);

        // Fixed views: over the bonnet and from the driver's eyes.
        bool bike2 = kind == VehicleKind.Motorbike;
        ai.CameraViews =
        [
            View(root, "Bonnet view", bike2 ? new Vector3(0f, 1.45f, 0.35f) : new Vector3(0f, kind == VehicleKind.Jeep ? 2.05f : 1.55f, 0.9f)),
            View(root, "Driver view", bike2 ? new Vector3(0f, 1.35f, -0.1f) : new Vector3(-0.38f, kind == VehicleKind.Jeep ? 1.75f : 1.25f, -0.05f)),
        ];
        ai.CameraDistance = bike2 ? 4.8f : kind == VehicleKind.Jeep ? 7.4f : 6.8f;
        ai.CameraHeight = bike2 ? 1.9f : kind == VehicleKind.Jeep ? 2.6f : 2.2f;
        ai.CameraAngle = 12f;
        Sounds(root, drive, kind switch { VehicleKind.Jeep => JeepEngine, VehicleKind.Motorbike => BikeEngine, _ => CarEngine });
        return root;
    }

    private static void Sounds(SceneObject root, WheeledVehicle drive, AudioClip engineNote)
    {
        VehicleAudio audio = root.AddComponent<VehicleAudio>();
        audio.Drive = drive;
        audio.ImpactClip = Knock;
        audio.Engine = Loop(root, "Engine sound", engineNote);
        audio.Tyres = Loop(root, "Tyre sound", TyreScreech);
    }

    private static AudioSource Loop(SceneObject root, string name, AudioClip clip)
    {
        var o = new SceneObject(name, root.Transform);
        AudioSource source = o.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = true;
        source.SpatialBlend = 1f;
        return source;
    }

    private static void Axles(CarController car, float halfTrack, float halfBase, float radius, bool allWheelDrive)
    {
        car.Wheels =
        [
            new VehicleWheel(new Vector3(-halfTrack, radius, halfBase), radius, steered: true, driven: allWheelDrive, handBraked: false),
            new VehicleWheel(new Vector3(halfTrack, radius, halfBase), radius, steered: true, driven: allWheelDrive, handBraked: false),
            new VehicleWheel(new Vector3(-halfTrack, radius, -halfBase), radius, steered: false, driven: true, handBraked: true),
            new VehicleWheel(new Vector3(halfTrack, radius, -halfBase), radius, steered: false, driven: true, handBraked: true),
        ];
    }

    /// <summary>The entry trigger at the driver's door; cars also get their passenger-door hinge.</summary>
    private static void Door(SceneObject root, Vector3 entry, Vector3 passengerDoor)
    {
        var trigger = new SceneObject("Entry trigger", root.Transform) { Tag = GameTags.HandleTrigger, Layer = GameLayers.IgnoreRaycast };
        trigger.Transform.LocalPosition = entry;
        BoxCollider zone = trigger.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        // Clear of the road and the kerbs, so standing still it touches nothing but a character beside the door.
        zone.Size = new Vector3(1.4f, 1.7f, 2.2f);

        if (root.GetComponent<MotorbikeController>() != null)
        {
            return;
        }

        var door = new SceneObject("Passenger door", root.Transform);
        door.Transform.LocalPosition = passengerDoor;
        root.AddComponent<CarParts>().PassengerDoor = door.Transform;
    }

    private static Transform View(SceneObject root, string name, Vector3 local)
    {
        var view = new SceneObject(name, root.Transform);
        view.Transform.LocalPosition = local;
        view.Transform.LocalRotation = Rotations.Euler(6f, 0f, 0f);
        return view.Transform;
    }
}
