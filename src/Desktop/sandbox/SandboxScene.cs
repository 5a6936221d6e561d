/*
 * Builds a demonstration scene in code by creating objects on a SceneBuildContext and attaching
 * components with fixed values. Build is the entry: it compares the context's name with the
 * close-up table, sets up light and camera, then runs World for the scenery, Figures for people,
 * vehicles and music, and Hud for the interface. Figures must run before Hud, because it hands out
 * the walker's Transform that the minimap is given. Small helpers such as Shape, Person, Vehicle,
 * Marker and Ui create an object or component and return it, so the caller can change what the
 * helper set.
 */
using System.Numerics;
using Duskport.Game.Scenes.Cast;
using Duskport.Game.Shared;
using Duskport.Platform.Animation;
using Duskport.Platform.Audio;
using Duskport.Platform.Core;
using Duskport.Platform.Input;
using Duskport.Platform.Overlay;
using Duskport.Platform.Render;
using Duskport.Platform.UI;

namespace Duskport.Desktop.Sandbox;

/// <summary>
/// A small harbour square that shows every renderer feature with the engine alone: buildings,
/// a ring road with a car, people walking, punching, aiming, phoning, lying dead and
/// parachuting, particles, a canvas with text, a bar and buttons, the fader and the minimap.
/// </summary>
internal static class SandboxScene
{
    /// <summary>
    /// The wide view's name. It is not in CloseUps, so a scene built under it leaves the camera
    /// orbit on its own default values.
    /// </summary>
    public const string Name = "sandbox";

    /// <summary>The same square seen from close by, for looking at the figures: scene name, then what the camera circles.</summary>
    public static readonly (string Scene, string Target, float Radius, float Height)[] CloseUps =
    [
        ("sandbox-closeup", "Walker", 4.2f, 1.6f),
        ("sandbox-poses", "Robot", 5.5f, 1.8f),
        ("sandbox-caller", "Caller", 3.6f, 1.5f),
        ("sandbox-fallen", "Fallen", 3.8f, 2.2f),
        ("sandbox-car", "Car", 7.5f, 2.6f),
        ("sandbox-jeep", "Jeep", 7f, 2.6f),
        ("sandbox-bike", "Motorbike", 4f, 1.8f),
        ("sandbox-chute", "Parachutist", 6f, 0.5f),
    ];

    private static readonly Color Asphalt = Color.FromHex(0x3B3E42);
    private static readonly Color Paving = Color.FromHex(0xA39A8C);
    private static readonly Color Grass = Color.FromHex(0x5E7A4A);
    /// <summary>
    /// The two blip colours are shared by several markers in Figures, so a change here recolours
    /// the car, jeep and motorbike together, or the runner and caller together.
    /// </summary>
    private static readonly Color VehicleBlip = Color.FromHex(0x4AA8FF);
    private static readonly Color CivilianBlip = Color.FromHex(0x9AD0FF);

    public static void Build(SceneBuildContext context)
    {
        // -1 means no close-up was asked for. A name missing from the table ends up here too and
        // gets the wide view instead of an error. Names are compared exactly, including case.
        int close = -1;
        for (int i = 0; i < CloseUps.Length; i++)
        {
            if (CloseUps[i].Scene == context.Name)
            {
                close = i;
            }
        }

        RenderSettings settings = context.Create("Light").AddComponent<RenderSettings>();
        settings.FogDensity = 0.008f;

        SceneObject cam = context.Create("Main Camera");
        cam.Tag = GameTags.MainCamera;
        cam.AddComponent<Camera>().FieldOfView = 55f;
        SandboxOrbit orbit = cam.AddComponent<SandboxOrbit>();
        World(context);
        Figures(context, out Transform player);
        if (close >= 0)
        {
            // The target is passed by name, so each Target in CloseUps must equal the name given
            // to Person or Vehicle in Figures. Renaming a figure there means changing the table
            // too.
            orbit.TargetName = CloseUps[close].Target;
            orbit.Radius = CloseUps[close].Radius;
            orbit.Height = CloseUps[close].Height;
            orbit.StartDegrees = 60f;
            // A turning speed of zero holds the camera at the 60 degrees set above, so a close-up
            // does not circle.
            orbit.DegreesPerSecond = 0f;
        }

        Hud(context, player);
    }

    /// <summary>
    /// The layout is centred on the origin. With sizes read as full widths, the paved square
    /// reaches a radius of 13 and the road 20. Lane marks, trees, lamps and the car's circle are
    /// placed against those two numbers, so resizing the discs means moving them as well.
    /// </summary>
    private static void World(SceneBuildContext context)
    {
        Shape(context, "Ground", ShapeKind.Plane, Vector3.Zero, new Vector3(160f, 1f, 160f), Grass);
        Shape(context, "Ring road", ShapeKind.Cylinder, new Vector3(0f, -0.06f, 0f), new Vector3(40f, 0.1f, 40f), Asphalt);
        Shape(context, "Square", ShapeKind.Cylinder, new Vector3(0f, -0.05f, 0f), new Vector3(26f, 0.1f, 26f), Paving);
        Shape(context, "Kerb", ShapeKind.Cylinder, new Vector3(0f, -0.06f, 0f), new Vector3(26.6f, 0.14f, 26.6f), Color.FromHex(0xC9C4BA));
        for (int i = 0; i < 28; i++)
        {
            // Divides the full turn into 28 equal steps of about 12.9 degrees. At radius 16.5 the
            // marks lie about 3.7 apart, so a mark 1.4 long leaves a gap of about 2.3. The radius
            // is midway between the square's edge at 13 and the road's at 20.
            float a = i * MathF.Tau / 28f;
            var p = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * 16.5f;
            p.Y = -0.005f;
            var mark = Shape(context, "Lane mark", ShapeKind.Box, p, new Vector3(0.18f, 0.02f, 1.4f), Color.FromHex(0xE8E2C8));
            // Turns the mark's long Z side along the circle's tangent. At a = 0 the mark stands at
            // X 0, Z 16.5 and the tangent is (1, 0, 0), so it lies along the road and not across
            // it.
            mark.Transform.Rotation = Rotations.LookRotation(new Vector3(MathF.Cos(a), 0f, -MathF.Sin(a)));
        }

        // Fountain in the middle of the square.
        Shape(context, "Basin", ShapeKind.Cylinder, new Vector3(0f, 0.3f, 0f), new Vector3(4.2f, 0.6f, 4.2f), Color.FromHex(0xB8B0A2));
        Shape(context, "Water", ShapeKind.Cylinder, new Vector3(0f, 0.58f, 0f), new Vector3(3.7f, 0.1f, 3.7f), Color.FromHex(0x3F7FA8)).Unlit = true;
        Shape(context, "Column", ShapeKind.Cylinder, new Vector3(0f, 1.1f, 0f), new Vector3(0.5f, 1.6f, 0.5f), Color.FromHex(0xB8B0A2));
        // The column's top is at 1.1 + 0.8 = 1.9, so the spray starts just above it.
        ParticleEffect water = Emitter(context, "Spray", new Vector3(0f, 1.95f, 0f));
        // Rate times lifetime gives about 77 drops in the air. One sent straight up at 4.2 against
        // a pull of 9 peaks after about 0.47 and is back at its starting height after about 0.93,
        // so a lifetime of 1.1 lets it drop a little way towards the basin.
        water.Rate = 70f;
        water.Lifetime = 1.1f;
        water.Speed = 4.2f;
        water.Gravity = 9f;
        water.Spread = 0.35f;
        water.Size = 0.16f;
        water.Color = Color.FromHex(0xDDEEFF, 0.85f);
        water.EndColor = Color.FromHex(0x9CC8E8, 0f);
        water.PlayOnEnable = true;

        // Buildings round the square, each with rows of windows.
        Building(context, new Vector3(-26f, 0f, 14f), new Vector3(10f, 14f, 9f), Color.FromHex(0xC7A27C), 0.3f);
        Building(context, new Vector3(-24f, 0f, -8f), new Vector3(8f, 9f, 10f), Color.FromHex(0x8FA3B0), -0.2f);
        Building(context, new Vector3(-6f, 0f, 30f), new Vector3(12f, 18f, 9f), Color.FromHex(0xB5635A), 0f);
        Building(context, new Vector3(12f, 0f, 29f), new Vector3(9f, 11f, 8f), Color.FromHex(0xD9C9A3), 0.15f);
        Building(context, new Vector3(28f, 0f, 12f), new Vector3(9f, 22f, 9f), Color.FromHex(0x6F8A9A), -0.1f);
        Building(context, new Vector3(27f, 0f, -10f), new Vector3(8f, 8f, 12f), Color.FromHex(0xA8B48C), 0.25f);
        Building(context, new Vector3(-10f, 0f, -30f), new Vector3(14f, 6f, 8f), Color.FromHex(0x9C8874), 0f);
        Building(context, new Vector3(12f, 0f, -31f), new Vector3(9f, 12f, 9f), Color.FromHex(0xCFB18E), -0.3f);
        // The smoke and the chimney repeat the X and Z of the first building, and their heights
        // follow from its height of 14, so they must move with it. The chimney spans 13.7 to 14.9:
        // its foot is sunk below the roof's top at 14.3, and the smoke starts just inside its
        // mouth.
        ParticleEffect smoke = Emitter(context, "Chimney smoke", new Vector3(-26f, 14.8f, 14f));
        smoke.Rate = 12f;
        smoke.Lifetime = 3.5f;
        smoke.Speed = 1.3f;
        smoke.Spread = 0.3f;
        smoke.Size = 1.2f;
        // The sign is opposite to the fountain's, so the smoke is carried upwards instead of being
        // pulled down.
        smoke.Gravity = -0.2f;
        smoke.Color = Color.FromHex(0x8A8A8A, 0.55f);
        smoke.EndColor = Color.FromHex(0xC8C8C8, 0f);
        smoke.PlayOnEnable = true;
        Shape(context, "Chimney", ShapeKind.Box, new Vector3(-26f, 14.3f, 14f), new Vector3(0.8f, 1.2f, 0.8f), Color.FromHex(0x6A4A3A));

        // Trees and lamps on the square's edge.
        for (int i = 0; i < 8; i++)
        {
            // The half step starts the ring at 22.5 degrees, and 11.5 keeps it inside the square's
            // radius of 13. Even numbers become trees and odd ones lamps, four of each in turn.
            float a = (i + 0.5f) * MathF.Tau / 8f;
            var at = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * 11.5f;
            if (i % 2 == 0)
            {
                Shape(context, "Trunk", ShapeKind.Cylinder, at + new Vector3(0f, 1.1f, 0f), new Vector3(0.3f, 2.2f, 0.3f), Color.FromHex(0x5A4030));
                // The crown reaches from 1.9 to 4.3 and the trunk ends at 2.2, so they overlap by
                // 0.3 and show no gap.
                Shape(context, "Crown", ShapeKind.Sphere, at + new Vector3(0f, 3.1f, 0f), new Vector3(2.6f, 2.4f, 2.6f), Color.FromHex(0x3F6B34)).CastsShadow = true;
            }
            else
            {
                Shape(context, "Lamp post", ShapeKind.Cylinder, at + new Vector3(0f, 2f, 0f), new Vector3(0.14f, 4f, 0.14f), Color.FromHex(0x2A2D31));
                Shape(context, "Lamp", ShapeKind.Sphere, at + new Vector3(0f, 4.1f, 0f), new Vector3(0.45f, 0.45f, 0.45f), Color.FromHex(0xFFE9B0)).Unlit = true;
            }
        }

        // A cash pick-up and a bench.
        var cash = Shape(context, "Cash", ShapeKind.Box, new Vector3(6f, 0.35f, -6f), new Vector3(0.5f, 0.3f, 0.5f), Color.FromHex(0x4CC35A));
        cash.CastsShadow = true;
        // Shape returns the renderer, so the marker is attached to its Owner, the scene object.
        Marker(cash.Owner, MinimapMarkerKind.Cash, Color.FromHex(0x4CC35A));
        Shape(context, "Bench", ShapeKind.Box, new Vector3(-7f, 0.45f, 6.5f), new Vector3(2.2f, 0.12f, 0.6f), Color.FromHex(0x7A5838));
        Shape(context, "Bench back", ShapeKind.Box, new Vector3(-7f, 0.8f, 6.8f), new Vector3(2.2f, 0.5f, 0.08f), Color.FromHex(0x7A5838));
        Shape(context, "Capsule post", ShapeKind.Capsule, new Vector3(4f, 0.6f, 7f), new Vector3(0.35f, 1.2f, 0.35f), Color.FromHex(0xE0B33A));
    }

    /// <summary>A particle effect standing at <paramref name="at"/> and blowing straight up.</summary>
    private static ParticleEffect Emitter(SceneBuildContext context, string name, Vector3 at)
    {
        SceneObject o = context.Create(name);
        o.Transform.Position = at;
        // The up hint must not be parallel to the forward direction. Forward is already Y here, so
        // Z is given as the hint.
        o.Transform.Rotation = Rotations.LookRotation(Vector3.UnitY, Vector3.UnitZ);
        return o.AddComponent<ParticleEffect>();
    }

    /// <summary>
    /// Builds a house from boxes parented to a root at ground level, so the yaw, in radians (0.3 is
    /// about 17 degrees), turns walls, windows and door together. Child positions are measured from
    /// the foot, which is why the walls sit at half their height.
    /// </summary>
    private static void Building(SceneBuildContext context, Vector3 foot, Vector3 size, Color color, float yaw)
    {
        SceneObject root = context.Create("Building");
        root.Transform.Position = foot;
        root.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        Shape("Walls", ShapeKind.Box, new Vector3(0f, size.Y * 0.5f, 0f), size, color, root.Transform);
        Shape("Roof", ShapeKind.Box, new Vector3(0f, size.Y + 0.15f, 0f), new Vector3(size.X + 0.4f, 0.3f, size.Z + 0.4f), color.Scaled(0.7f), root.Transform);
        Color glass = Color.FromHex(0x2E3B4A);
        // One floor for each 3 units of height after 1.5 is set aside, rounded down: a height of
        // 14 gives 4 floors, 22 gives 6 and 6 gives 1. The minimum of 1 keeps a row of windows on
        // very low buildings.
        int floors = Math.Max(1, (int)((size.Y - 1.5f) / 3f));
        for (int f = 0; f < floors; f++)
        {
            // Rows are centred at 2.2, 5.2, 8.2 and so on. For a building 4.5 or taller, the floor
            // count above keeps the top pane at least 1.65 below the top of the walls.
            float y = 2.2f + (f * 3f);
            // Moving a pane out by half its thickness of 0.06 puts its back flush with the wall.
            // Centred on the wall's face, half of it would be buried.
            Shape("Windows", ShapeKind.Box, new Vector3(0f, y, (size.Z * 0.5f) + 0.03f), new Vector3(size.X * 0.8f, 1.3f, 0.06f), glass, root.Transform);
            Shape("Windows", ShapeKind.Box, new Vector3(0f, y, (-size.Z * 0.5f) - 0.03f), new Vector3(size.X * 0.8f, 1.3f, 0.06f), glass, root.Transform);
            Shape("Windows", ShapeKind.Box, new Vector3((size.X * 0.5f) + 0.03f, y, 0f), new Vector3(0.06f, 1.3f, size.Z * 0.8f), glass, root.Transform);
            Shape("Windows", ShapeKind.Box, new Vector3((-size.X * 0.5f) - 0.03f, y, 0f), new Vector3(0.06f, 1.3f, size.Z * 0.8f), glass, root.Transform);
        }

        // The door stands out 0.08 from the wall against 0.06 for the panes. It reaches up to 2.2
        // while the lowest panes start at 1.55, so the extra depth shows the door in front where
        // they overlap.
        Shape("Door", ShapeKind.Box, new Vector3(0f, 1.1f, (-size.Z * 0.5f) - 0.04f), new Vector3(1.4f, 2.2f, 0.08f), Color.FromHex(0x3A2A20), root.Transform);
    }

    /// <summary>
    /// The walker circles at 4.6 and the runner at 9. The caller, robot and fallen figure are about
    /// 5.7, 6.0 and 7.2 from the centre, between the two circles, so neither path crosses them.
    /// Check these distances when moving a figure or changing a Radius.
    /// </summary>
    private static void Figures(SceneBuildContext context, out Transform player)
    {
        AudioClip punch = ClipFactory.NoiseBurst("punch", 0.12f, 0.3f, 0.7f, 5);

        // SandboxWalker starts at angle 0 round a Centre of zero, which gives (0, 0, Radius). The
        // Z here equals the Radius of 4.6 set below, so the figure does not jump on its first
        // placement. The runner keeps the same match with 9.
        SceneObject walker = Person(context, "Walker", new Vector3(0f, 0f, 4.6f), 0x2F6FB0, 0x2B2E38, 0xC8946B, 0x2A1B12);
        // A child of the walker, so the sparks travel and turn with it, 1.4 up and 0.6 ahead.
        var sparks = new SceneObject("Punch sparks", walker.Transform);
        sparks.Transform.LocalPosition = new Vector3(0.2f, 1.4f, 0.6f);
        ParticleEffect fx = sparks.AddComponent<ParticleEffect>();
        // No loop and a rate of 0 leave just the burst of 14, so the sparks come as a single puff
        // when SandboxWalker calls Play.
        fx.Loop = false;
        fx.Burst = 14;
        fx.Rate = 0f;
        fx.Speed = 2.5f;
        fx.Spread = 0.9f;
        fx.Lifetime = 0.35f;
        fx.Size = 0.08f;
        fx.Color = Color.FromHex(0xFFE08A);
        fx.EndColor = Color.FromHex(0xFF8A3A, 0f);
        // SandboxWalker looks up the AudioSource once, in OnStart, so it has to be on the object
        // by then or the punches stay silent.
        walker.AddComponent<AudioSource>();
        SandboxWalker w = walker.AddComponent<SandboxWalker>();
        w.Radius = 4.6f;
        w.Sparks = fx;
        w.PunchSound = punch;
        Marker(walker, MinimapMarkerKind.Player, Color.White);
        player = walker.Transform;

        SceneObject runner = Person(context, "Runner", new Vector3(0f, 0f, 9f), 0xD0473A, 0x34343A, 0x8D5A3B, 0x151010);
        SandboxWalker r = runner.AddComponent<SandboxWalker>();
        r.Radius = 9f;
        // Above the limit of 3 in SandboxWalker, so this figure uses the running loop. A lap takes
        // about 2π × 9 / 4.8 = 11.8 seconds.
        r.Speed = 4.8f;
        r.Punches = false;
        Marker(runner, MinimapMarkerKind.Civilian, CivilianBlip);

        SceneObject caller = Person(context, "Caller", new Vector3(-5.5f, 0f, 1.5f), 0xE0C050, 0x4A5A70, 0xE0B090, 0x6A3A1A, FigureStance.Phone);
        caller.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 2.2f);
        Marker(caller, MinimapMarkerKind.Civilian, CivilianBlip);

        SceneObject robot = Person(context, "Robot", new Vector3(5.5f, 0f, 2.5f), 0x8E9AA6, 0x3C444C, 0x8E9AA6, 0x3C444C, FigureStance.Aiming | FigureStance.Firing);
        // Person adds the FigureMarker whatever the stance, so this lookup finds it, and the kind
        // that Person set can be replaced.
        robot.GetComponent<FigureMarker>()!.Kind = FigureKind.Robot;
        robot.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -2.0f);
        Marker(robot, MinimapMarkerKind.Enemy, Color.FromHex(0xFF4A3A));

        SceneObject fallen = Person(context, "Fallen", new Vector3(-3f, 0f, -6.5f), 0x4E8A4A, 0x3A3228, 0xB07850, 0x3A2A1A, FigureStance.Dead);
        fallen.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.6f);

        SceneObject chute = Person(context, "Parachutist", new Vector3(8f, 9f, -2f), 0x8E9AA6, 0x3C444C, 0x8E9AA6, 0x3C444C, FigureStance.Parachute);
        chute.GetComponent<FigureMarker>()!.Kind = FigureKind.Robot;
        chute.AddComponent<SandboxDrift>();

        SceneObject car = Vehicle(context, "Car", FigureKind.Car, Vector3.Zero, 0xC23B32, 0x2A2A2E);
        SandboxDriver d = car.AddComponent<SandboxDriver>();
        // The same radius as the lane marks in World, so change both together.
        d.Radius = 16.5f;
        d.Speed = 7f;
        Marker(car, MinimapMarkerKind.Vehicle, VehicleBlip);

        // About 23.4 from the centre, outside the road's radius of 20, so the parked jeep is clear
        // of the car's circle. The motorbike, at about 12, stands on the square.
        SceneObject jeep = Vehicle(context, "Jeep", FigureKind.Jeep, new Vector3(-8f, 0f, -22f), 0x55693C, 0x2E3326);
        jeep.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.2f);
        Marker(jeep, MinimapMarkerKind.Vehicle, VehicleBlip);
        SceneObject bike = Vehicle(context, "Motorbike", FigureKind.Motorbike, new Vector3(8.5f, 0f, 8.5f), 0x1F4FA8, 0x303236);
        bike.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -0.7f);
        bike.GetComponent<FigureMarker>()!.SteerAngle = 18f;
        Marker(bike, MinimapMarkerKind.Vehicle, VehicleBlip);

        // The objective has no shape of its own, just a marker at the foot of the building that is
        // 22 high.
        SceneObject goal = context.Create("Objective");
        goal.Transform.Position = new Vector3(28f, 0f, 12f);
        Marker(goal, MinimapMarkerKind.Objective, Color.FromHex(0xFFD23A)).Size = 14f;

        AudioSource music = context.Create("Music").AddComponent<AudioSource>();
        music.Clip = ClipFactory.MusicLoop("sandbox music", 1, 8f);
        music.Loop = true;
        music.Category = AudioCategory.Music;
        music.Volume = 0.35f;
        music.PlayOnEnable = true;
    }

    /// <summary>A person built and posed like the game's characters, or held in <paramref name="hold"/> when one is given.</summary>
    private static SceneObject Person(SceneBuildContext context, string name, Vector3 at, uint shirt, uint trousers, uint skin, uint hair, FigureStance hold = FigureStance.None)
    {
        SceneObject o = context.Create(name);
        o.Transform.Position = at;
        FigureMarker f = o.AddComponent<FigureMarker>();
        f.Kind = FigureKind.Person;
        f.PrimaryColor = Color.FromHex(shirt);
        f.SecondaryColor = Color.FromHex(trousers);
        f.SkinColor = Color.FromHex(skin);
        f.HairColor = Color.FromHex(hair);
        // A held figure keeps one fixed stance and gets no AnimationController, so it leaves
        // before the setup below. SandboxWalker accepts a missing controller, but such a figure
        // would slide round its circle without a walking loop.
        if (hold != FigureStance.None)
        {
            f.Stance = hold;
            return o;
        }

        AnimationController anim = o.AddComponent<AnimationController>();
        anim.DefineAction(AnimationNames.Punch, 0.55f);
        anim.DefineAction(AnimationNames.Kick, 0.7f);
        anim.DefineAction(AnimationNames.RollJump, 0.9f);
        anim.DefineAction(AnimationNames.Jump, 0.6f);
        anim.DefineAction(AnimationNames.Death, 1.2f);
        FigurePoses.DeclarePlayer(anim);
        // Ties the marker to this controller, so the figure's pose follows the loops and triggers
        // that SandboxWalker sets on it.
        f.BindPose(FigurePoses.Player, anim);
        return o;
    }

    private static SceneObject Vehicle(SceneBuildContext context, string name, FigureKind kind, Vector3 at, uint paint, uint trim)
    {
        SceneObject o = context.Create(name);
        o.Transform.Position = at;
        FigureMarker f = o.AddComponent<FigureMarker>();
        f.Kind = kind;
        f.PrimaryColor = Color.FromHex(paint);
        f.SecondaryColor = Color.FromHex(trim);
        return o;
    }

    /// <summary>
    /// Returns the marker so that a caller can set more on it, as the objective does with Size.
    /// </summary>
    private static MinimapMarker Marker(SceneObject o, MinimapMarkerKind kind, Color color)
    {
        MinimapMarker m = o.AddComponent<MinimapMarker>();
        m.Kind = kind;
        m.Color = color;
        return m;
    }

    /// <summary>A shape standing on its own in the scene.</summary>
    private static ShapeRenderer Shape(SceneBuildContext context, string name, ShapeKind kind, Vector3 at, Vector3 size, Color color) =>
        Dress(context.Create(name), kind, at, size, color);

    private static ShapeRenderer Shape(string name, ShapeKind kind, Vector3 at, Vector3 size, Color color, Transform parent) =>
        Dress(new SceneObject(name, parent), kind, at, size, color);

    /// <summary>
    /// Both Shape overloads end here. The position is local: relative to the root for a building's
    /// parts, and the same as the world position for a shape without a parent. Unlit and
    /// CastsShadow keep the component's defaults unless the caller sets them on the returned
    /// renderer.
    /// </summary>
    private static ShapeRenderer Dress(SceneObject o, ShapeKind kind, Vector3 at, Vector3 size, Color color)
    {
        o.Transform.LocalPosition = at;
        ShapeRenderer s = o.AddComponent<ShapeRenderer>();
        s.Shape = kind;
        s.Size = size;
        s.Color = color;
        return s;
    }

    /// <summary>
    /// Positions are in units of the 1280×720 reference canvas, with Y running down. An anchor of
    /// (1, 1) is the bottom right corner, so offsets from it are negative: the punch button's
    /// centre lands at (1130, 660).
    /// </summary>
    private static void Hud(SceneBuildContext context, Transform player)
    {
        SceneObject canvasObject = context.Create("Canvas");
        canvasObject.AddComponent<Canvas>();
        Transform c = canvasObject.Transform;
        SandboxHud hud = canvasObject.AddComponent<SandboxHud>();

        SceneObject panel = Ui("Title panel", c, new Vector2(0f, 0f), new Vector2(24f, 20f), new Vector2(430f, 118f), Vector2.Zero);
        UIImage back = panel.AddComponent<UIImage>();
        back.Color = Color.FromHex(0x0E141C, 0.72f);
        back.Roundness = 0.18f;
        UIText title = Ui("Title", panel.Transform, new Vector2(0f, 0f), new Vector2(18f, 10f), new Vector2(394f, 36f), Vector2.Zero).AddComponent<UIText>();
        title.Text = "Duskport renderer sandbox";
        title.FontSize = 26f;
        title.Bold = true;
        title.Alignment = TextAlignment.Left;
        UIText hint = Ui("Hint", panel.Transform, new Vector2(0f, 0f), new Vector2(18f, 46f), new Vector2(394f, 24f), Vector2.Zero).AddComponent<UIText>();
        hint.Text = "J or the fist button punches · G fades · Esc pauses";
        hint.FontSize = 16f;
        hint.Color = Color.FromHex(0xC8D2DC);
        hint.Alignment = TextAlignment.Left;
        // Positions inside the panel count from its top left corner. The bar ends at 18 + 300 =
        // 318 and the counter starts at 326, so a longer bar would run into the text.
        UISlider health = Ui("Health", panel.Transform, new Vector2(0f, 0f), new Vector2(18f, 80f), new Vector2(300f, 18f), Vector2.Zero).AddComponent<UISlider>();
        health.Value = 0.8f;
        UIText counter = Ui("Counter", panel.Transform, new Vector2(0f, 0f), new Vector2(326f, 74f), new Vector2(90f, 30f), Vector2.Zero).AddComponent<UIText>();
        counter.Text = "Clicks: 0";
        counter.FontSize = 16f;
        counter.Alignment = TextAlignment.Right;
        hud.Health = health;
        hud.Counter = counter;

        UIButton punch = RoundButton("Punch button", c, new Vector2(1f, 1f), new Vector2(-150f, -60f), "punch", 0xC0463A);
        // SandboxWalker polls this same input name, so a press reaches the walker without either
        // object knowing the other. The listener below separately counts the click.
        punch.VirtualButton = InputNames.Punch;
        punch.Hotkey = Key.J;
        punch.AddListener(hud.CountClick);
        UIButton fade = TextButton("Fade button", c, new Vector2(1f, 1f), new Vector2(-330f, -46f), "Fade");
        fade.Hotkey = Key.G;
        fade.AddListener(hud.Fade);
        UIButton pause = RoundButton("Pause button", c, new Vector2(0.5f, 0f), new Vector2(0f, 48f), "pause", 0x2F4A66);
        pause.Hotkey = Key.Escape;
        pause.AddListener(hud.Pause);

        // The pause panel is modal: while it shows, nothing beneath it takes a click.
        SceneObject pausePanel = Ui("Pause panel", c, new Vector2(0f, 0f), Vector2.Zero, Vector2.Zero, Vector2.Zero);
        pausePanel.GetComponent<UIRect>()!.Stretch().Modal = true;
        pausePanel.AddComponent<UIImage>().Color = Color.FromHex(0x05080C, 0.6f);
        SceneObject box = Ui("Box", pausePanel.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420f, 240f), new Vector2(0.5f, 0.5f));
        UIImage boxImage = box.AddComponent<UIImage>();
        boxImage.Color = Color.FromHex(0x16202C, 0.96f);
        boxImage.Roundness = 0.1f;
        UIText paused = Ui("Paused", box.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(380f, 50f), new Vector2(0.5f, 0.5f)).AddComponent<UIText>();
        paused.Text = "Paused";
        paused.FontSize = 40f;
        paused.Bold = true;
        UIButton resume = TextButton("Resume", box.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -60f), "Resume");
        // The same key as the Pause button. This button belongs to the pause panel, so it is out
        // of play until that panel is made active.
        resume.Hotkey = Key.Escape;
        resume.AddListener(hud.Resume);
        // The panel is built in full and then switched off, so the scene starts unpaused.
        // SandboxHud gets the reference, since its Pause and Resume methods are what the buttons
        // call.
        pausePanel.SetActive(false);
        hud.PausePanel = pausePanel;

        SceneObject fader = context.Create("Fader");
        fader.AddComponent<ScreenFader>();
        SceneObject minimap = context.Create("Minimap");
        Minimap map = minimap.AddComponent<Minimap>();
        map.PlayerTransform = player;
        // The objective is about 30.5 from the centre and the player at most 4.6, so they are
        // never more than about 35.1 apart, which is within this range.
        map.Range = 40f;
    }

    /// <summary>
    /// Using one value for both anchors ties the rectangle to a single point of its parent, so Size
    /// is its real size until Stretch is called. Pivot picks the point of the rectangle that lands
    /// on anchor plus position: (0, 0) is its top left corner and (0.5, 0.5) its centre.
    /// </summary>
    private static SceneObject Ui(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2 pivot)
    {
        var o = new SceneObject(name, parent);
        UIRect r = o.AddComponent<UIRect>();
        r.AnchorMin = anchor;
        r.AnchorMax = anchor;
        r.Pivot = pivot;
        r.Position = position;
        r.Size = size;
        return o;
    }

    /// <summary>
    /// A roundness of 1 on a square of 96 makes the background a circle. The icon should be a name
    /// that IconPainter.Draw knows, as "punch" and "pause" are.
    /// </summary>
    private static UIButton RoundButton(string name, Transform parent, Vector2 anchor, Vector2 position, string icon, uint color)
    {
        SceneObject o = Ui(name, parent, anchor, position, new Vector2(96f, 96f), new Vector2(0.5f, 0.5f));
        UIImage im = o.AddComponent<UIImage>();
        im.Color = Color.FromHex(color, 0.92f);
        im.Roundness = 1f;
        im.Icon = icon;
        return o.AddComponent<UIButton>();
    }

    private static UIButton TextButton(string name, Transform parent, Vector2 anchor, Vector2 position, string label)
    {
        SceneObject o = Ui(name, parent, anchor, position, new Vector2(170f, 56f), new Vector2(0.5f, 0.5f));
        UIButton b = o.AddComponent<UIButton>();
        UIText t = Ui("Label", o.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero).AddComponent<UIText>();
        // The label is created with zero size and stretched over the button, so the text follows
        // the button's size.
        t.GetComponent<UIRect>()!.Stretch();
        t.Text = label;
        t.FontSize = 24f;
        t.Bold = true;
        return b;
    }
}
