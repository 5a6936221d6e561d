/*
 * Follows the character into and out of vehicles in a VehicleScene and checks where it ends up and
 * what state it is in. Most tests seat it with GetIn, while the traffic test stands it at a moving
 * car's door and clicks the button itself. GetOut then requests the exit and runs the simulation
 * until the drive stage is OnFoot. WallAlong blocks a flank to force another way out, and
 * AssertStandsInNothing probes the place where the character lands.
 */
using System.Numerics;
using Duskport.Game.Flow;
using Duskport.Game.Player;
using Duskport.Platform.Core;
using Duskport.Platform.Physics;
using Duskport.Platform.Vehicles;

namespace Duskport.Tests.Game.Player;

public class DriveVehicleTests
{
    /// <summary>A wall standing along one flank of the vehicle, a hand's width off its side.</summary>
    private static void WallAlong(SceneObject vehicle, float side)
    {
        var wall = new SceneObject("Wall " + side);
        Transform t = vehicle.Transform;
        // Side is -1 or 1 along the vehicle's own X axis. The centre is 1.35 out and the wall 0.3
        // thick, so its inner face stands 1.2 from the centre line and turns with the vehicle.
        wall.Transform.SetPositionAndRotation(t.TransformPoint(new Vector3(side * 1.35f, 1.5f, 0f)), t.Rotation);
        wall.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 3f, 9f);
    }

    /// <summary>
    /// Expects a seated character. It lets 3.1 seconds pass before asking to get out, then allows 6
    /// for the exit; the last step gives the scene one more frame before positions are checked.
    /// </summary>
    private static void GetOut(VehicleScene scene)
    {
        scene.Sim.RunFor(3.1f);
        VehicleScene.Control.GetOutVehicle();
        Assert.True(scene.Sim.RunUntil(() => scene.Drive.Progress == DriveStage.OnFoot, 6f), "never got out");
        scene.Sim.Step();
    }

    private static void AssertStandsInNothing(VehicleScene scene)
    {
        Vector3 feet = scene.Character.Transform.Position;
        var hits = new List<Collider>();
        // The probe reaches from 0.15 to 1.7 above the feet (0.45 - 0.3 and 1.4 + 0.3), so the
        // ground underfoot is not counted as an obstacle.
        int n = Physics.OverlapCapsule(feet + new Vector3(0f, 0.45f, 0f), feet + new Vector3(0f, 1.4f, 0f), 0.3f, hits);
        for (int i = 0; i < n; i++)
        {
            // Colliders on the character or on its direct children are its own and may overlap the
            // probe; a hit on anything else fails and names the object.
            Assert.True(hits[i].Owner == scene.Character || hits[i].Transform.Parent == scene.Character.Transform, $"inside {hits[i].Owner.Name}");
        }
    }

    [Fact]
    public void GetIn_AtATrafficCarsDoor_StopsTheCarForTheCharacter_UntilTheyAreSeated()
    {
        using var scene = new VehicleScene();
        TrafficDriver? moving = null;
        Assert.True(scene.Sim.RunUntil(() =>
        {
            foreach (TrafficDriver d in TrafficDriver.All)
            {
                // The car must be well under way and not already held, or standing still later
                // would prove nothing about the character stopping it.
                if (d.GetComponent<AIVehicle>()!.Speed > 20f && d.Hold == TrafficHold.None)
                {
                    moving = d;
                    return true;
                }
            }

            return false;
        }, 30f), "no traffic car got going");
        SceneObject car = moving!.Owner;
        scene.StandAtDoor(car);
        scene.Click(VehicleScene.Control.getInVehicle!);
        Assert.Equal(DriveStage.GettingIn, scene.Drive.Progress);
        Vector3 pressedAt = car.Transform.Position;

        // It brakes at once and waits there for the character: no more than its stopping distance.
        float travelled = 0f;
        bool seated = scene.Sim.RunUntil(() =>
        {
            if (scene.Drive.Progress == DriveStage.GettingIn)
            {
                // Distance is recorded only while the character is getting in, since the car may
                // move again once it is the active player. Keeping the largest value also catches
                // a car that rolls forward and then back.
                travelled = MathF.Max(travelled, Vector3.Distance(car.Transform.Position, pressedAt));
            }

            return VehicleScene.Game.activePlayer == car;
        }, 8f);
        Assert.True(seated, "the character never got in");
        Assert.True(travelled < 2f, $"drove on {travelled:0.0} m with the character at its door");
    }

    [Fact]
    public void GetOut_StepsOutOnTheFarSide_WhenAWallBlocksTheDoor()
    {
        using var scene = new VehicleScene();
        SceneObject car = VehicleScene.Vehicle("Parked saloon");
        scene.GetIn(car);
        // The wall stands on the -X side, where the character would normally step out, so the
        // expected place is beyond 0.9 on +X. Measuring in the car's own space makes its heading
        // in the world irrelevant.
        WallAlong(car, -1f);
        GetOut(scene);
        Vector3 local = car.Transform.InverseTransformPoint(scene.Character.Transform.Position);
        Assert.True(local.X > 0.9f, $"stepped out at {local}");
        AssertStandsInNothing(scene);
    }

    [Fact]
    public void GetOut_ClimbsOntoTheRoof_WhenWallsBoxTheCarIn()
    {
        using var scene = new VehicleScene();
        SceneObject car = VehicleScene.Vehicle("Parked saloon");
        scene.GetIn(car);
        WallAlong(car, -1f);
        WallAlong(car, 1f);
        // The parent copies the car's pose, so the end walls can be placed in car space. Their
        // inner faces lie at 2.3 (2.45 - 0.15), and their width of 3 reaches 1.5 to each side,
        // overlapping the flank walls and closing the corners.
        var ends = new SceneObject("Ends");
        ends.Transform.SetPositionAndRotation(car.Transform.Position, car.Transform.Rotation);
        for (int s = -1; s <= 1; s += 2)
        {
            var end = new SceneObject("End " + s, ends.Transform);
            end.Transform.LocalPosition = new Vector3(0f, 1.5f, s * 2.45f);
            end.AddComponent<BoxCollider>().Size = new Vector3(3f, 3f, 0.3f);
        }

        GetOut(scene);
        Vector3 feet = scene.Character.Transform.Position;
        // With the four sides shut, feet more than 1 above the car's position mean the character
        // went up rather than through a wall.
        Assert.True(feet.Y > car.Transform.Position.Y + 1f, $"stands at {feet}");
        AssertStandsInNothing(scene);
    }

    [Fact]
    public void Seated_TheCharacterIsHiddenWithItsCollidersOff_AndComesBackAsItWas()
    {
        using var scene = new VehicleScene();
        SceneObject car = VehicleScene.Vehicle("Parked saloon");
        PlayerController player = scene.Character.GetComponent<PlayerController>()!;
        var colliders = new List<Collider>();
        scene.Character.GetComponentsInChildren(colliders, includeInactive: true);
        // The starting state is kept per collider, because one that was off before getting in must
        // still be off afterwards; switching them all on would fail here.
        var before = new bool[colliders.Count];
        for (int i = 0; i < colliders.Count; i++)
        {
            before[i] = colliders[i].Enabled;
        }

        scene.GetIn(car);
        foreach (Collider c in colliders)
        {
            Assert.False(c.Enabled);
        }

        GetOut(scene);
        for (int i = 0; i < colliders.Count; i++)
        {
            Assert.Equal(before[i], colliders[i].Enabled);
        }

        Assert.NotNull(player);
    }

    /// <summary>
    /// The call is answered on foot, so the phone is in the character's hand. By the time it ends
    /// the car is the active player, and DropCall must still reach the hidden character's phone.
    /// </summary>
    [Fact]
    public void DropCall_PutsTheCharactersPhoneAway_WhenTheCallEndsWhileDriving()
    {
        using var scene = new VehicleScene();
        PlayerController player = scene.Character.GetComponent<PlayerController>()!;
        UIManager ui = UIManager.instance!;
        ui.AttendCall();
        scene.Sim.Step(2);
        Assert.True(player.mobilePhone!.ActiveSelf);

        scene.GetIn(VehicleScene.Vehicle("Parked saloon"));
        Assert.NotSame(scene.Character, VehicleScene.Game.activePlayer);
        ui.DropCall();
        Assert.False(player.mobilePhone.ActiveSelf);
    }
}
