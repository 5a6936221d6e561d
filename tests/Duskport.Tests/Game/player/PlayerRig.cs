/*
 * Builds a playable character for tests and hands back references to its parts, so a test can
 * drive the controller and then inspect what changed. Build creates an empty rig, and the fixture
 * callback creates the scene objects, stores them on the rig and wires them into the controller's
 * own fields. The caller's extra callback runs last inside that callback, then one simulation step
 * passes before the rig is returned. The rig and the controller therefore refer to the same
 * objects.
 */
using System.Numerics;
using Duskport.Game.Flow;
using Duskport.Game.Player;
using Duskport.Game.Scenes.Cast;
using Duskport.Game.Shared;
using Duskport.Platform.Animation;
using Duskport.Platform.Audio;
using Duskport.Platform.Core;
using Duskport.Platform.Render;
using Duskport.Platform.Vehicles;

namespace Duskport.Tests.Game.Player;

/// <summary>A character with its player controller, hit volumes, shooting controls, weapons and a player camera.</summary>
internal sealed class PlayerRig
{
    /// <summary>
    /// These fields hold null until the callback in Build fills them, so they can be read from the
    /// extra callback onwards but not on a rig constructed directly.
    /// </summary>
    public PlayerController Player = null!;
    public AnimationController Anim = null!;
    public SceneObject Punch = null!;
    public SceneObject Kick = null!;
    public SceneObject Controls = null!;
    public PlayerCamera Camera = null!;
    public Transform Dummy = null!;
    public Transform UpperBody = null!;
    public List<Transform> Weapons = [];

    /// <summary>Builds the rig in a fixture scene; weapons get fire rates 0.2, 0.3, 0.4… and shot sounds "shot0", "shot1"….</summary>
    public static PlayerRig Build(Simulation sim, int weapons = 3, Action<PlayerRig>? extra = null)
    {
        var rig = new PlayerRig();
        sim.LoadFixture(_ =>
        {
            var character = new SceneObject("Character") { Tag = GameTags.Player };
            rig.Anim = character.AddComponent<AnimationController>();
            character.AddComponent<AudioSource>();
            rig.Player = character.AddComponent<PlayerController>();

            rig.Punch = new SceneObject("Punch", character.Transform);
            rig.Punch.SetActive(false);
            rig.Kick = new SceneObject("Kick", character.Transform);
            rig.Kick.SetActive(false);
            // Unlike the punch and kick volumes, this object gets no parent, so it does not move
            // with the character.
            rig.Controls = new SceneObject("ShootingControls");
            rig.Controls.SetActive(false);
            rig.Dummy = new SceneObject("Dummy", character.Transform).Transform;
            rig.UpperBody = new SceneObject("Spine", character.Transform).Transform;

            for (int i = 0; i < weapons; i++)
            {
                var weapon = new SceneObject("Weapon" + i, character.Transform);
                WeaponStats stats = weapon.AddComponent<WeaponStats>();
                stats.fireRate = 0.2f + (0.1f * i);
                // Both rates grow by the same step: the weapon at index 2 gets 0.2 + 0.1 * 2 = 0.4
                // for each.
                stats.soundRate = 0.2f + (0.1f * i);
                stats.bulletSFX = AudioClip.Silent("shot" + i, 0.1f);
                new SceneObject("Shells", weapon.Transform).AddComponent<ParticleEffect>();
                new SceneObject("Muzzle", weapon.Transform).AddComponent<ParticleEffect>();
                weapon.SetActive(false);
                rig.Weapons.Add(weapon.Transform);
            }

            var cam = new SceneObject("PlayerCamera");
            cam.AddComponent<Camera>();
            rig.Camera = cam.AddComponent<PlayerCamera>();
            PlayerInputAxes.Bind(rig.Camera);
            cam.Transform.Position = new Vector3(0f, 1.6f, -3f);

            PlayerController p = rig.Player;
            p.playerCam = rig.Camera;
            p.shootingControls = rig.Controls;
            p.punchCollider = rig.Punch;
            p.kickCollider = rig.Kick;
            p.dummyUperRotation = rig.Dummy;
            p.playerUperBody = rig.UpperBody;
            p.mainCharacter = character.Transform;
            // The spread builds a separate collection, so adding to rig.Weapons later does not
            // change the controller's list.
            p.weaponsList = [.. rig.Weapons];
            extra?.Invoke(rig);
        });
        sim.Step();
        return rig;
    }
}
