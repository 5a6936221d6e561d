/*
 * Turns each row of a table of looks into a wired but inactive player character and returns them
 * in table order, so the array index is the character index. Build picks a start spot for each and
 * hands the work to Character, which adds the physics and animation components before the motor
 * and controller that hold references to them. Anchors, melee volumes and weapons are all made
 * through one small child helper, with offsets measured from the character's feet. Characters
 * differ only in name, clothes, skin, hair, figure height and start spot; body, weapons and
 * controller wiring are the same for each.
 */
using System.Numerics;
using Duskport.Game.Flow;
using Duskport.Game.Player;
using Duskport.Game.Scenes.City;
using Duskport.Game.Shared;
using Duskport.Platform.Animation;
using Duskport.Platform.Audio;
using Duskport.Platform.Core;
using Duskport.Platform.Physics;
using Duskport.Platform.Render;
using Duskport.Platform.Vehicles;

namespace Duskport.Game.Scenes.Cast;

/// <summary>
/// Builds the playable characters, one per showroom index, each a complete fighter: body and motor,
/// player controller, punch and kick volumes, the phone, three weapons with their muzzle flash and
/// shell ejection, and the point enemies aim at.
/// </summary>
internal static class PlayerBuilder
{
    /// <summary>
    /// A row's position is its character index, and adding a row is enough to add a character,
    /// since Count and Build both follow the length. Height reaches only the drawn figure, not the
    /// collider.
    /// </summary>
    private static readonly (string Name, uint Jacket, uint Trousers, uint Skin, uint Hair, float Height)[] Looks =
    [
        ("Niko", 0x2E7D8C, 0x2B2E38, 0xC8946B, 0x2A1B12, 1.8f),
        ("Rosa", 0xB8423A, 0x1E1F24, 0x8D5A3B, 0x151010, 1.72f),
        ("Dex", 0xD1A13A, 0x4A4F57, 0xE0B090, 0x6A3A1A, 1.86f),
    ];

    /// <summary>
    /// Row order matters: WeaponList derives the price, the sound and the gun's length from the
    /// same index. A fourth row would need a fourth sound there, or the lookup runs past the end of
    /// the array, and it would get the SMG's length.
    /// </summary>
    private static readonly (string Name, float FireRate, float SoundRate)[] Weapons =
    [
        ("Pistol", 0.18f, 0.18f),
        ("Rifle", 0.1f, 0.1f),
        ("SMG", 0.06f, 0.06f),
    ];

    public static int Count => Looks.Length;

    /// <summary>Makes the characters under <paramref name="parent"/> at the district's start spots; all inactive until placed.</summary>
    public static SceneObject[] Build(Transform parent, District district, PlayerCamera camera, SceneObject shootingControls, EnemyTemplates templates)
    {
        var players = new SceneObject[Looks.Length];
        for (int i = 0; i < Looks.Length; i++)
        {
            // With fewer spots than characters the last spot is shared: two spots give indices 0,
            // 1, 1. The list must hold at least one, because an empty one gives index -1.
            Spot spot = district.PlayerSpawns[Math.Min(i, district.PlayerSpawns.Count - 1)];
            players[i] = Character(i, parent, spot, camera, shootingControls, templates);
        }

        return players;
    }

    private static SceneObject Character(int index, Transform parent, Spot spot, PlayerCamera camera, SceneObject shootingControls, EnemyTemplates templates)
    {
        var look = Looks[index];
        var character = new SceneObject(look.Name, parent) { Tag = GameTags.Player };
        character.Transform.SetPositionAndRotation(spot.Position, spot.Rotation);

        RigidBody body = character.AddComponent<RigidBody>();
        body.Mass = 70f;
        // Stops knocks from tipping the character over while leaving it free to turn about the
        // vertical axis.
        body.FreezeRotationXZ = true;
        body.Interpolate = true;
        CapsuleCollider capsule = character.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.35f;
        capsule.Height = 1.8f;
        // Half of the 1.8 height, so the capsule runs from 0 to 1.8 and the object's origin is at
        // the feet.
        capsule.Center = new Vector3(0f, 0.9f, 0f);

        AnimationController anim = character.AddComponent<AnimationController>();
        // The event names a PlayerController method, and that component joins this same object
        // further down. Using nameof makes a rename of the method a compile error here instead of
        // a sound that silently stops.
        anim.DefineAction(AnimationNames.Punch, 0.55f).AddEvent(0.12f, nameof(PlayerController.PlayMeleeAttackSound));
        anim.DefineAction(AnimationNames.Kick, 0.7f).AddEvent(0.18f, nameof(PlayerController.PlayMeleeAttackSound));
        anim.DefineAction(AnimationNames.RollJump, 0.9f);
        anim.DefineAction(AnimationNames.Jump, 0.6f);
        anim.DefineAction(AnimationNames.Death, 1.2f);
        FigurePoses.DeclarePlayer(anim);
        character.AddComponent<AudioSource>();

        CharacterMotor motor = character.AddComponent<CharacterMotor>();
        motor.View = camera.Transform;
        motor.Body = body;
        motor.Capsule = capsule;
        motor.Animator = anim;
        motor.JumpTrigger = AnimationNames.Jump;
        PlayerInputAxes.Bind(motor);

        FigureMarker figure = PersonParts.Figure(
            character, Color.FromHex(look.Jacket), Color.FromHex(look.Trousers), Color.FromHex(look.Skin), Color.FromHex(look.Hair), look.Height);
        figure.BindPose(FigurePoses.Player, anim);

        PlayerController p = character.AddComponent<PlayerController>();
        p.playerCam = camera;
        p.shootingControls = shootingControls;
        p.mainCharacter = character.Transform;
        p.targetHitPoint = Child("Target hit point", character, new Vector3(0f, 1.25f, 0f)).Transform;
        p.playerUperBody = Child("Upper body", character, new Vector3(0f, 1.1f, 0f)).Transform;
        p.playerUperArm = Child("Right arm", character, new Vector3(0.22f, 1.4f, 0f)).Transform;
        p.dummyUperRotation = Child("Aim pitch", character, new Vector3(0f, 1.4f, 0f)).Transform;
        p.camShoulder = Child("Camera shoulder", character, new Vector3(0.6f, 1.6f, -0.4f));
        // The sphere reaches from 0.2 to 1.04 ahead of the character's axis (0.62 ± 0.42). The
        // kick's reaches lower and further, to 1.22, and does 30 damage against 20.
        p.punchCollider = HitVolume("Punch volume", character, new Vector3(0.12f, 1.3f, 0.62f), 0.42f, 20f);
        p.kickCollider = HitVolume("Kick volume", character, new Vector3(0f, 0.75f, 0.72f), 0.5f, 30f);
        p.mobilePhone = Child("Phone", character, new Vector3(0.18f, 1.62f, 0.08f));
        p.mobilePhone.SetActive(false);
        p.weaponsList = WeaponList(character);
        p.ps_Dirt = templates.Dirt;
        p.ps_Wood = templates.Wood;
        p.ps_Metal = templates.Metal;
        p.ps_Concrete = templates.Concrete;
        p.cashCivilian = templates.Cash;
        p.meleeAttackSwap = SoundBank.Swing;

        // Pick-ups, mission points, the sea and the civilians around come to the character through its detector.
        character.AddComponent<TagDetector>();

        character.SetActive(false);
        return character;
    }

    /// <summary>
    /// Only the position is set, so the child turns with its parent, and +Z in the offset is ahead
    /// of it.
    /// </summary>
    private static SceneObject Child(string name, SceneObject parent, Vector3 local)
    {
        var o = new SceneObject(name, parent.Transform);
        o.Transform.LocalPosition = local;
        return o;
    }

    /// <summary>A melee trigger in front of the character, switched on for a moment after each attack.</summary>
    private static SceneObject HitVolume(string name, SceneObject character, Vector3 local, float radius, float damage)
    {
        SceneObject o = Child(name, character, local);
        SphereCollider sphere = o.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = radius;
        MeleeCombat melee = o.AddComponent<MeleeCombat>();
        melee.meleeAttackDamageAmt = damage;
        // Despite the field's name, punches get this sound too, as both volumes are made here.
        melee.kickHit_SFX = SoundBank.Hit;
        o.AddComponent<AudioSource>();
        o.SetActive(false);
        return o;
    }

    private static Transform[] WeaponList(SceneObject character)
    {
        // Matched to Weapons by index, so the two must be reordered together.
        AudioClip[] sounds = [SoundBank.Pistol, SoundBank.Rifle, SoundBank.Smg];
        var list = new Transform[Weapons.Length];
        for (int i = 0; i < Weapons.Length; i++)
        {
            // Held in the right hand, pointing where the character faces.
            SceneObject weapon = Child(Weapons[i].Name, character, new Vector3(0.26f, 1.36f, 0.5f));
            WeaponStats stats = weapon.AddComponent<WeaponStats>();
            // Gives 0, 2500 and 5000, which makes the pistol free.
            stats.weaponPrice = i * 2500;
            stats.bulletSFX = sounds[i];
            stats.fireRate = Weapons[i].FireRate;
            stats.soundRate = Weapons[i].SoundRate;

            // The shells must be created first and the muzzle flash second, since creation order
            // gives them child indices 0 and 1.
            SceneObject shells = Child("Shells", weapon, new Vector3(0.05f, 0.05f, -0.1f));
            shells.Transform.LocalRotation = Rotations.Euler(-30f, 90f, 0f);
            OneShotEffect.Add(shells, 1, 0.01f, 0.6f, 2f, 0.3f, 9f, 0.035f, Color.FromHex(0xD8B04A), Color.FromHex(0xB08A30, 0.6f));

            SceneObject muzzle = Child("Muzzle flash", weapon, new Vector3(0f, 0.02f, 0.32f));
            OneShotEffect.Add(muzzle, 6, 0.01f, 0.07f, 3f, 0.35f, 0f, 0.14f, Color.FromHex(0xFFE9A0), Color.FromHex(0xFF7A2A, 0f));

            // After the two effects (children 0 and 1): the gun itself: a dark body and a grip, longer for the rifle.
            float length = i switch { 0 => 0.24f, 1 => 0.78f, _ => 0.46f };
            // Shifting the centre by half the length keeps the rear end at -0.12 for each gun
            // while only the front moves: the pistol spans -0.12 to 0.12, the rifle -0.12 to 0.66.
            // The grip therefore fits all three at one fixed offset.
            SceneObject body = Child("Body", weapon, new Vector3(0f, 0f, (length * 0.5f) - 0.12f));
            ShapeRenderer gun = body.AddComponent<ShapeRenderer>();
            gun.Size = new Vector3(0.06f, 0.09f, length);
            gun.Color = Color.FromHex(0x23262B);
            SceneObject grip = Child("Grip", weapon, new Vector3(0f, -0.08f, -0.06f));
            ShapeRenderer handle = grip.AddComponent<ShapeRenderer>();
            handle.Size = new Vector3(0.05f, 0.12f, 0.06f);
            handle.Color = Color.FromHex(0x3A2E24);

            // Every weapon starts hidden, the pistol included, so a character shows no gun until
            // one is activated.
            weapon.SetActive(false);
            list[i] = weapon.Transform;
        }

        return list;
    }
}
