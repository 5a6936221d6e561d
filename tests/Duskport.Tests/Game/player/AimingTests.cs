/*
 * Checks aiming against the real game scene, driven by simulated buttons and axes. Street loads
 * the scene, waits for the active player and hands back the simulation with the player and camera;
 * the tests then hold or release aim, steer, or put a wall behind the body. Results are read from
 * the player's flags and from the positions of the body and camera. Street leaves the simulation
 * open, so its caller has to dispose it.
 */
using System.Numerics;
using Duskport.Game.Flow;
using Duskport.Game.Player;
using Duskport.Game.Scenes;
using Duskport.Game.Shared;
using Duskport.Platform.Core;
using Duskport.Platform.Physics;
using Duskport.Platform.Services;
using Duskport.Platform.Vehicles;

namespace Duskport.Tests.Game.Player;

/// <summary>Aiming with mouse and keyboard in the real game scene: held aim, strafing, the shoulder camera.</summary>
public sealed class AimingTests
{
    /// <summary>
    /// Settings, scene list and the restart flag are static and are set before the load, so the
    /// scene starts with them in place. The player appears some time after loading, hence the wait
    /// of up to 2 seconds before it is fetched.
    /// </summary>
    private static (Simulation Sim, PlayerController Player, PlayerCamera Camera) Street()
    {
        var sim = new Simulation(1f / 30f);
        AppSettings.Current = new AppSettings();
        GameBuildList.Register();
        GameManager.isRestart = true;
        sim.LoadScene(GameBuildList.GameSceneName);
        Assert.True(sim.RunUntil(() => GameManager.instance!.activePlayer != null, 2f));
        sim.RunFor(1f);
        PlayerController player = GameManager.instance!.activePlayer!.GetComponent<PlayerController>()!;
        return (sim, player, EngineObject.FindObjectOfType<PlayerCamera>()!);
    }

    [Fact]
    public void HeldAim_RaisesTheGun_AndReleasingItLowersIt()
    {
        var (sim, player, _) = Street();
        using (sim)
        {
            sim.Press(InputNames.Aim);
            sim.Step(2);
            Assert.True(player.shootModeStatus);
            // Ten frames at 1/30 s hold the button for a third of a second, which tells a held aim
            // from one that drops soon after the press.
            sim.Step(10);
            Assert.True(player.shootModeStatus, "held, the aim stays up");
            sim.Release(InputNames.Aim);
            sim.Step(2);
            Assert.False(player.shootModeStatus);
        }
    }

    /// <summary>
    /// The stick values double as the expected result: (-1, 0) must give a movement whose share
    /// along the camera's right is -1 and along its forward 0, to one decimal.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(0f, -1f)]
    public void Aiming_StrafesAndBacksAway_FacingTheCameraHeading(float x, float y)
    {
        var (sim, player, camera) = Street();
        using (sim)
        {
            sim.Press(InputNames.Aim);
            sim.Step(3);
            float yaw = camera.Yaw;
            Vector3 start = player.Transform.Position;
            sim.SetAxis(InputNames.HorizontalJoystick, x);
            sim.SetAxis(InputNames.VerticalJoystick, y);
            sim.RunFor(1f);
            Vector3 moved = Vectors.Flat(player.Transform.Position - start);
            // Right and forward are rebuilt from yaw alone, so camera pitch cannot tilt them out
            // of the ground plane.
            Quaternion heading = Rotations.Euler(0f, yaw, 0f);
            Vector3 right = Vector3.Transform(Vector3.UnitX, heading);
            Vector3 forward = Vector3.Transform(Vector3.UnitZ, heading);
            // The length check must come first, because normalising a zero movement would give NaN
            // in the comparisons below.
            Assert.True(moved.Length() > 0.8f, $"moved only {moved.Length():0.00} m");
            Assert.Equal(x, Vector3.Dot(Vector3.Normalize(moved), right), 1);
            Assert.Equal(y, Vector3.Dot(Vector3.Normalize(moved), forward), 1);
            // DeltaAngle takes the short way round, so headings of 359 and 1 degrees count as 2
            // apart.
            Assert.InRange(MathF.Abs(Mathx.DeltaAngle(player.Transform.EulerAngles.Y, yaw)), 0f, 2f);
            Assert.True(player.enableShooting, "firing on the move");
        }
    }

    [Theory]
    [InlineData(0.2f, false)]
    [InlineData(0.5f, false)]
    [InlineData(0.9f, false)]
    [InlineData(1.5f, false)]
    [InlineData(3f, false)]
    [InlineData(0.2f, true)]
    [InlineData(0.5f, true)]
    [InlineData(1.2f, true)]
    public void Camera_NeverEntersTheBody_WhenAWallStandsBehindIt(float wallDistance, bool aiming)
    {
        var (sim, player, camera) = Street();
        using (sim)
        {
            if (aiming)
            {
                sim.Press(InputNames.Aim);
                sim.Step(3);
            }

            camera.Pitch = 0f;
            Transform body = player.Transform;
            Quaternion heading = Rotations.Euler(0f, camera.Yaw, 0f);
            Vector3 back = Vector3.Transform(-Vector3.UnitZ, heading);
            var wall = new SceneObject("Wall behind");
            // The wall is 0.2 thick, so adding 0.1 puts its near face at wallDistance: for 0.5 the
            // centre lies 0.6 behind the body and the face at 0.5.
            wall.Transform.SetPositionAndRotation(body.Position + (back * (wallDistance + 0.1f)) + new Vector3(0f, 1.5f, 0f), heading);
            wall.AddComponent<BoxCollider>().Size = new Vector3(6f, 3f, 0.2f);
            sim.RunFor(0.6f);

            CapsuleCollider capsule = player.GetComponent<CapsuleCollider>()!;
            Vector3 centre = body.TransformPoint(capsule.Center);
            float half = capsule.Height * 0.5f;
            Vector3 cam = camera.Transform.Position;
            float across = Vector2.Distance(new Vector2(cam.X, cam.Z), new Vector2(centre.X, centre.Z));
            // The body is treated as an upright cylinder, widened at the side and top by the
            // camera's clip radius. The camera counts as inside when it is within both the width
            // and the height, so a spot above the head is allowed.
            bool inside = across < capsule.Radius + camera.ClipRadius && cam.Y < centre.Y + half + camera.ClipRadius && cam.Y > centre.Y - half;
            Assert.False(inside, $"camera at {cam}, {across:0.00} m from the body's axis, top at {centre.Y + half:0.00}");
        }
    }
}
