/*
 * Stages two gunfights at the docks, each in a new GameSceneSession with the saved level set to 3
 * before the load. In the first, the player is put near a gunman, the camera is turned onto him
 * every frame and the trigger is held, and his health, his bar and the hit marker are watched. In
 * the second the gunmen shoot, and the damage marker must point to the side the shot came from.
 * FindChild finds the HUD markers by name, and WhatTheCrosshairMeets only adds detail to the
 * messages.
 */
using System.Numerics;
using Duskport.Game.Actors;
using Duskport.Game.Flow;
using Duskport.Game.Player;
using Duskport.Game.Scenes.Cast;
using Duskport.Game.Shared;
using Duskport.Platform.Core;
using Duskport.Platform.Physics;
using Duskport.Platform.Render;
using Duskport.Platform.Services;
using Duskport.Platform.UI;
using Duskport.Platform.Vehicles;
using Xunit.Abstractions;

namespace Duskport.Tests.EndToEnd;

/// <summary>
/// A player who puts the crosshair on a docks gunman and holds the trigger hurts him, wherever a
/// player would stand: in front of his cover, close to it, or off to the side.
/// </summary>
public sealed class GunmanAimTests(ITestOutputHelper output)
{
    /// <summary>
    /// Distances are in metres along the gunman's own forward and right, and the aim height is
    /// measured up from his position. The third case stands 0.5 m in front and 3 m to his right,
    /// aiming 1.2 m up.
    /// </summary>
    [Theory]
    [InlineData(8f, 0f, 1.45f)]
    [InlineData(3f, 0f, 1.55f)]
    [InlineData(0.5f, 3f, 1.2f)]
    [InlineData(1.8f, 1.2f, 1.5f)]
    public void Gunman_IsHurt_ByAPlayerAimingAtHim(float ahead, float aside, float aimHeight)
    {
        using var session = new GameSceneSession();
        Preferences.SetInt(ProgressKeys.CurrentLevel, 3);
        session.Load();
        session.WaitForTheCall();
        session.AnswerAndListen();
        Simulation sim = session.Sim;
        var gunmen = new List<EnemyFireGrounded1>();
        session.Game.activeLevel!.GetComponentsInChildren(gunmen);
        EnemyFireGrounded1 gunman = gunmen.Find(g => !g.dead) ?? throw new InvalidOperationException("no gunman in the docks");
        PlayerController player = session.Game.activePlayer!.GetComponent<PlayerController>()!;

        // Only the gunman and his cover: no robot walking into the line of fire.
        var robots = new List<EnemyFireGroundedRobot>();
        session.Game.activeObjective!.GetComponentsInChildren(robots);
        robots.ForEach(r => r.Owner.SetActive(false));
        PlayerCamera camera = EngineObject.FindObjectOfType<PlayerCamera>()!;

        // Stand where a player would, facing him across his cover.
        Transform g = gunman.Transform;
        Vector3 spot = g.Position + (g.Forward * ahead) + (g.Right * aside);
        // The height is set from the gunman's own position, so a tilt in his axes cannot put the
        // player under or above the ground.
        spot.Y = g.Position.Y + 0.05f;
        player.Transform.Position = spot;
        // Clears any speed left from before the move, which would carry the player off the chosen
        // spot.
        player.GetComponent<RigidBody>()!.Velocity = Vector3.Zero;
        camera.Snap();
        sim.Press(InputNames.Aim);
        sim.Step(3);

        Vector3 target = g.Position + new Vector3(0f, aimHeight, 0f);
        // Turning an orbit camera also moves it, so angles worked out from its old position are
        // slightly off. Repeating over 20 frames lets the aim settle before the first shot.
        for (int i = 0; i < 20; i++)
        {
            PutCrosshairOn(camera, target);
            sim.Step();
        }

        float before = gunman.enemyHealth;
        string seen = WhatTheCrosshairMeets(camera, player);
        WorldHealthBar bar = gunman.Owner.GetComponentInChildren<WorldHealthBar>()!;
        SceneObject hitMarker = FindChild(session.Game.mainCanvas!.Transform, "Hit marker")!;
        bool flashed = false;
        bool marked = false;
        sim.Press(InputNames.FireBullet);
        // Sixty frames at 1/30 second make the two seconds named in the failure message. The flash
        // and the marker are gathered on each frame, as either may be gone again by the end.
        for (int i = 0; i < 60 && !gunman.dead; i++)
        {
            PutCrosshairOn(camera, target);
            sim.Step();
            flashed |= bar.Flashing;
            marked |= hitMarker.ActiveSelf;
        }

        sim.Release(InputNames.FireBullet);
        output.WriteLine($"crosshair meets {seen}; health {before} -> {gunman.enemyHealth}");
        Assert.True(gunman.enemyHealth < before, $"two seconds of fire did nothing; the crosshair meets {seen}");
        Assert.True(flashed, "the struck gunman's bar flashes");
        Assert.True(marked, "the hit marker shows on the crosshair");
    }

    [Fact]
    public void DamageMarker_PointsTowardTheGunmanWhoHitThePlayer()
    {
        using var session = new GameSceneSession();
        Preferences.SetInt(ProgressKeys.CurrentLevel, 3);
        session.Load();
        session.WaitForTheCall();

        // At the docks gate, in the gunmen's sight.
        session.Game.activePlayer!.Transform.Position = new Vector3(-40f, 0.1f, -66f);
        session.AnswerAndListen();
        Simulation sim = session.Sim;
        // Read after the call has ended, so only a hit from here on ends the wait below.
        float health = session.Game.playerHealth;
        SceneObject marker = FindChild(session.Game.mainCanvas!.Transform, "Damage marker")!;
        Assert.True(sim.RunUntil(() => session.Game.playerHealth < health, 60f), "nobody shot the player");
        sim.Step();
        Assert.True(marker.ActiveSelf);

        // On the ring, on the side the shot came from.
        Camera view = Camera.Main!;
        Vector3 to = HitFeedback.LastDamageFrom - view.Transform.Position;
        // Signed distance to the right of the view: a source 5 m to the left gives -5, and the
        // marker's X must then be negative.
        float side = Vector3.Dot(to, view.Transform.Right);
        Vector2 at = marker.GetComponent<UIRect>()!.Position;
        Assert.InRange(at.Length(), 160f, 180f);
        // Within 1 m of the view's centre plane the sign says little, so the side is not checked
        // there.
        Assert.True(MathF.Abs(side) < 1f || MathF.Sign(at.X) == MathF.Sign(side), $"marker at {at}, source {side:0.0} m to the right");
        sim.RunFor(2f);
        // The marker may still show after two seconds only if a newer hit landed within the last
        // 1.5 seconds.
        Assert.True(!marker.ActiveSelf || HitFeedback.LastDamageTime > sim.Time - 1.5f);
    }

    /// <summary>
    /// Searches depth first, starting with the given transform itself, and returns the first object
    /// with that exact name, or null if there is none.
    /// </summary>
    private static SceneObject? FindChild(Transform t, string name)
    {
        if (t.Owner.Name == name)
        {
            return t.Owner;
        }

        for (int i = 0; i < t.ChildCount; i++)
        {
            if (FindChild(t.GetChild(i), name) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Turns the orbit camera so its view line passes through the point, as a mouse would.</summary>
    private static void PutCrosshairOn(PlayerCamera camera, Vector3 target)
    {
        // Yaw is 0 along +Z and 90 along +X, and Repeat turns -90 into 270. Pitch is negated, so
        // looking up is negative: a point 10 m away and 10 m higher gives -45.
        Vector3 d = target - camera.Transform.Position;
        float yaw = MathF.Atan2(d.X, d.Z) * Mathx.Rad2Deg;
        float pitch = -MathF.Atan2(d.Y, MathF.Sqrt((d.X * d.X) + (d.Z * d.Z))) * Mathx.Rad2Deg;
        camera.Yaw = Mathx.Repeat(yaw, 360f);
        camera.Pitch = pitch;
    }

    /// <summary>
    /// Describes the first thing on the camera's view line within 200 m, so a failed run shows
    /// whether cover or another object was in the way.
    /// </summary>
    private static string WhatTheCrosshairMeets(PlayerCamera camera, PlayerController player)
    {
        Transform view = camera.Transform;
        return Physics.Raycast(view.Position, view.Forward, out RaycastHit hit, 200f, Physics.DefaultRaycastLayers, player.Owner)
            ? $"{hit.Collider.Owner.Name} (layer {hit.Collider.Owner.Layer}) at {hit.Distance:0.0} m"
            : "nothing";
    }
}
