using System.Numerics;
using Duskport.Game.Actors;
using Duskport.Game.Flow;
using Duskport.Game.Player;
using Duskport.Game.Shared;
using Duskport.Platform.Animation;
using Duskport.Platform.Core;
using Duskport.Platform.Navigation;
using Duskport.Platform.Overlay;
using Duskport.Platform.Physics;
using Duskport.Platform.UI;
using Duskport.Platform.Vehicles;

namespace Duskport.Tests.Game.Player;

/// <summary>
/// A flat yard with the game manager and its UI manager, a screen fader, the character (a dynamic
/// capsule tagged "Player" with its trigger detector) and a car: a dynamic box with the car-parts
/// record, a seat anchor as its first child, a passenger door, a car controller and its own
/// detector. A chapter with three objectives is in play. Things move by their bodies, so every
/// contact comes from the physics step.
/// </summary>
internal sealed class DetectorRig
{
    public GameManager Game = null!;
    public UIManager UI = null!;
    public ScreenFader Fader = null!;
    public SceneObject Character = null!;
    public TagDetector CharacterDetector = null!;
    public Transform AimPoint = null!;
    public SceneObject Car = null!;
    public RigidBody CarBody = null!;
    public CarController CarDrive = null!;
    public CarParts Parts = null!;
    public Transform Seat = null!;
    public Transform Door = null!;
    public TagDetector CarDetector = null!;
    public SceneObject Chapter = null!;
    public SceneObject[] Objectives = [];
    public Transform Passengers = null!;
    public Vector3 CarHome = new(20f, 0.8f, 0f);

    /// <summary>Builds the yard in chapter index <paramref name="chapter"/>, on foot; the car waits parked at <see cref="CarHome"/>.</summary>
    public static DetectorRig Build(Simulation sim, int chapter = 0, Action<DetectorRig>? extra = null)
    {
        var rig = new DetectorRig();
        sim.LoadFixture(_ =>
        {
            FlatFloor.Add("Yard", 400f, GameTags.Ground);

            var root = new SceneObject("GameManager");
            rig.UI = root.AddComponent<UIManager>();
            rig.Game = root.AddComponent<GameManager>();
            rig.UI.notCarText = new SceneObject("Not a car", root.Transform);
            rig.UI.notCarText.SetActive(false);
            rig.UI.cashTextBox = new SceneObject("Cash", root.Transform).AddComponent<UIText>();
            rig.Fader = new SceneObject("Fader").AddComponent<ScreenFader>();

            var players = new SceneObject("Players");
            rig.Character = new SceneObject("Niko", players.Transform) { Tag = GameTags.Player };
            RigidBody body = rig.Character.AddComponent<RigidBody>();
            body.Mass = 70f;
            body.FreezeRotation = true;
            CapsuleCollider capsule = rig.Character.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.35f;
            capsule.Height = 1.8f;
            capsule.Center = new Vector3(0f, 0.9f, 0f);
            PlayerController controller = rig.Character.AddComponent<PlayerController>();
            rig.AimPoint = new SceneObject("Target hit point", rig.Character.Transform).Transform;
            rig.AimPoint.LocalPosition = new Vector3(0f, 1.25f, 0f);
            controller.targetHitPoint = rig.AimPoint;
            rig.CharacterDetector = rig.Character.AddComponent<TagDetector>();
            rig.Game.mainPlayers = players.Transform;

            rig.Car = new SceneObject("Car") { Layer = GameLayers.Vehicles };
            rig.Car.Transform.Position = rig.CarHome;
            rig.Seat = new SceneObject("Seat anchor", rig.Car.Transform).Transform;
            rig.Seat.LocalPosition = new Vector3(0f, 0.4f, 0f);
            rig.Door = new SceneObject("Passenger door", rig.Car.Transform).Transform;
            rig.Door.LocalPosition = new Vector3(0.9f, 0f, 0.4f);
            rig.CarBody = rig.Car.AddComponent<RigidBody>();
            rig.CarBody.Mass = 1200f;
            rig.CarBody.FreezeRotation = true;
            BoxCollider hull = rig.Car.AddComponent<BoxCollider>();
            hull.Size = new Vector3(1.8f, 1.2f, 4.2f);
            var cabin = new SceneObject("Cabin", rig.Car.Transform);
            cabin.Transform.LocalPosition = new Vector3(0f, 0.9f, -0.3f);
            cabin.AddComponent<BoxCollider>().Size = new Vector3(1.6f, 0.6f, 2f);
            rig.Parts = rig.Car.AddComponent<CarParts>();
            rig.Parts.PassengerDoor = rig.Door;
            rig.CarDrive = rig.Car.AddComponent<CarController>();

            var chapters = new SceneObject("Chapters");
            rig.Game.mainLevels = chapters.Transform;
            for (int c = 0; c <= Math.Max(chapter, 0); c++)
            {
                SceneObject level = new("Chapter " + c, chapters.Transform);
                LevelStats stats = level.AddComponent<LevelStats>();
                var objectives = new SceneObject[3];
                for (int i = 0; i < objectives.Length; i++)
                {
                    // The chapter's second child holds the passengers of chapters that keep them off the points.
                    if (i == 1)
                    {
                        SceneObject holder = new("Passengers", level.Transform);
                        if (c == chapter)
                        {
                            rig.Passengers = holder.Transform;
                        }
                    }

                    objectives[i] = new SceneObject("Objective " + i, level.Transform);
                    new SceneObject("Target", objectives[i].Transform);
                    objectives[i].SetActive(false);
                }

                stats.mainObjectives = objectives;
                stats.objectiveInstructions = ["one", "two", "three"];
                level.SetActive(false);
                if (c == chapter)
                {
                    rig.Chapter = level;
                    rig.Objectives = objectives;
                }
            }

            extra?.Invoke(rig);
        });
        // The game manager places the character 0.2 s into the scene.
        Assert.True(sim.RunUntil(() => rig.Game.activePlayer == rig.Character && rig.Character.ActiveSelf, 1f));
        sim.RunFor(0.1f);
        rig.Game.SetLevelData(chapter);
        rig.Game.StartLevel();
        sim.Step();
        return rig;
    }

    /// <summary>The player takes the car: it gets its own detector and becomes the active player, as the control bridge does.</summary>
    public void Drive(Simulation sim)
    {
        CarDetector = Car.AddComponent<TagDetector>();
        Game.activePlayer = Car;
        Character.SetActive(false);
        sim.Step();
    }

    /// <summary>A trigger point with a marker, tagged, as a child of the objective in play.</summary>
    public SceneObject Point(string tag, Vector3 at, float radius = 1.5f)
    {
        var point = new SceneObject(tag + " point", Game.activeObjective!.Transform) { Tag = tag };
        point.Transform.Position = at;
        SphereCollider sphere = point.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = radius;
        point.AddComponent<MinimapMarker>();
        return point;
    }

    /// <summary>A passenger figure with its run-in and climb-out actions, under <paramref name="parent"/>.</summary>
    public static AnimationController Passenger(Transform parent, Vector3 at)
    {
        var person = new SceneObject("Passenger", parent);
        person.Transform.Position = at;
        AnimationController anim = person.AddComponent<AnimationController>();
        anim.DefineAction(AnimationNames.RunToCar, 5f);
        anim.DefineAction(AnimationNames.ExitCar, 4f);
        person.AddComponent<CarPassenger>();
        return anim;
    }

    /// <summary>A civilian standing still on its layer, asleep until the player comes near.</summary>
    public CiviliansAI Civilian(Vector3 at)
    {
        var person = new SceneObject("Civilian") { Layer = GameLayers.Civilians };
        person.Transform.Position = at;
        RigidBody body = person.AddComponent<RigidBody>();
        body.IsKinematic = true;
        person.AddComponent<CapsuleCollider>().Center = new Vector3(0f, 1f, 0f);
        person.AddComponent<AnimationController>();
        NavigationAgent agent = person.AddComponent<NavigationAgent>();
        agent.Enabled = false;
        CiviliansAI civilian = person.AddComponent<CiviliansAI>();
        civilian.Enabled = false;
        return civilian;
    }

    /// <summary>Drives the car forward at 12 m/s by its body for 40 frames, into whatever stands ahead.</summary>
    public void Ram(Simulation sim)
    {
        for (int i = 0; i < 40; i++)
        {
            CarBody.Velocity = new Vector3(0f, CarBody.Velocity.Y, 12f);
            sim.Step();
        }
    }

    /// <summary>Slides a body to a point over a few physics steps (a teleport per step, so triggers see it pass).</summary>
    public static void MoveTo(Simulation sim, SceneObject obj, Vector3 to, int steps = 10)
    {
        Vector3 from = obj.Transform.Position;
        for (int i = 1; i <= steps; i++)
        {
            obj.Transform.Position = Vector3.Lerp(from, to, i / (float)steps);
            sim.Step(2);
        }
    }
}
