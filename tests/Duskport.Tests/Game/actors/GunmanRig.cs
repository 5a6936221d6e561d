/*
 * Builds the scene that gunman tests run in and counts the objects spawned from its templates.
 * Build loads a fixture through the simulation and calls Place inside the callback; Place can also
 * be called directly while some other scene is being built, with that scene's manager passed in.
 * The bullet, ragdoll and blast templates each carry a CopyMark, which Copies looks for in the
 * world and matches by owner name. A caller changes the defaults through configure, which runs
 * once they are all set.
 */
using System.Numerics;
using Duskport.Game.Actors;
using Duskport.Game.Flow;
using Duskport.Game.Shared;
using Duskport.Platform.Animation;
using Duskport.Platform.Audio;
using Duskport.Platform.Core;
using Duskport.Platform.Physics;
using Duskport.Platform.UI;

namespace Duskport.Tests.Game.Actors;

/// <summary>A grounded gunman at the origin facing +Z, a game manager and a target straight ahead.</summary>
internal sealed class GunmanRig
{
    public GameManager Manager = null!;
    public EnemyFireGrounded1 Enemy = null!;
    /// <summary>
    /// Stays null when the rig is built with withAnimator false; Bool then answers false for any
    /// name.
    /// </summary>
    public AnimationController? Anim;
    public AudioSource Audio = null!;
    public SceneObject Target = null!;
    public SceneObject Body = null!;
    public CapsuleCollider Capsule = null!;
    public UISlider Slider = null!;
    public SceneObject BulletTemplate = null!;
    public SceneObject RagdollTemplate = null!;
    public SceneObject BlastTemplate = null!;
    public Transform Probe = null!;

    /// <summary>Builds the rig; <paramref name="configure"/> fills the gunman's fields before it starts.</summary>
    public static GunmanRig Build(Simulation sim, float distance, Action<EnemyFireGrounded1>? configure = null, bool withAnimator = true, Action? scenery = null)
    {
        GunmanRig? rig = null;
        // The callback has to run before LoadFixture returns, because the next line hands rig back
        // with its null check switched off.
        sim.LoadFixture(_ => rig = Place(distance, configure, withAnimator, scenery));
        return rig!;
    }

    /// <summary>Makes the rig's objects in the scene being built; with a manager already there, none is added.</summary>
    public static GunmanRig Place(float distance, Action<EnemyFireGrounded1>? configure = null, bool withAnimator = true, Action? scenery = null, GameManager? manager = null)
    {
        var rig = new GunmanRig();
        // Copies compares owner names, so "GunmanBullet", "Ragdoll" and "Blast" are the strings a
        // test must pass to it.
        rig.BulletTemplate = SceneObject.CreateTemplate("GunmanBullet");
        rig.BulletTemplate.AddComponent<CopyMark>();
        rig.RagdollTemplate = SceneObject.CreateTemplate("Ragdoll");
        rig.RagdollTemplate.AddComponent<CopyMark>();
        rig.BlastTemplate = SceneObject.CreateTemplate("Blast");
        rig.BlastTemplate.AddComponent<CopyMark>();
        rig.Manager = manager ?? new SceneObject("GameManager").AddComponent<GameManager>();
        rig.Target = new SceneObject("Player") { Tag = GameTags.Player };
        rig.Target.Transform.Position = new Vector3(0f, 1.5f, distance);
        rig.Target.AddComponent<CapsuleCollider>();

        var canvas = new SceneObject("HealthCanvas");
        rig.Slider = canvas.AddComponent<UISlider>();
        // The range reaches far below zero, so health driven negative still has a place on the
        // bar: 100 less 130 is -30.
        rig.Slider.MinValue = -1000f;
        rig.Slider.MaxValue = 1000f;

        var gunman = new SceneObject("Gunman");
        if (withAnimator)
        {
            rig.Anim = gunman.AddComponent<AnimationController>();
        }

        rig.Audio = gunman.AddComponent<AudioSource>();
        rig.Capsule = gunman.AddComponent<CapsuleCollider>();
        rig.Body = new SceneObject("Body", gunman.Transform);
        var muzzle = new SceneObject("Muzzle", gunman.Transform);
        // The muzzle is as high as the target, 1.5, so the line of fire is level. It sits 0.6
        // ahead of the gunman, so a distance of 10 leaves a gap of 9.4.
        muzzle.Transform.LocalPosition = new Vector3(0f, 1.5f, 0.6f);
        var probe = new SceneObject("Probe", gunman.Transform);
        probe.Transform.LocalPosition = new Vector3(0f, 1f, 0.6f);
        rig.Probe = probe.Transform;

        // Added after the sibling components and child objects, so that they exist by the time
        // this one joins them.
        EnemyFireGrounded1 e = rig.Enemy = gunman.AddComponent<EnemyFireGrounded1>();
        e.bullet = rig.BulletTemplate;
        e.bulletSpawnLocation = muzzle.Transform;
        e.fireRate = 0.5f;
        e.fireRateSound = 0.25f;
        e.gunSound = AudioClip.Silent("gunshot", 0.1f);
        e.maxRange = 400f;
        e.damageValue = 5;
        e.target = rig.Target.Transform;
        e.enemyHealth = 100f;
        e.Slider = rig.Slider;
        e.blast = rig.BlastTemplate;
        e.animLength = 4;
        e.detectionPt = probe.Transform;
        e.ragdollDummy = rig.RagdollTemplate.Transform;
        // Runs after the defaults, so whatever it assigns wins. The scenery step follows and can
        // count on the gunman and target being there.
        configure?.Invoke(e);
        scenery?.Invoke();

        return rig;
    }

    /// <summary>
    /// Without an animator, a check that a flag is false passes whatever the gunman did.
    /// </summary>
    public bool Bool(string name) => Anim is not null && Anim.GetBool(name);

    /// <summary>Live copies made from the rig's templates.</summary>
    public static int Copies(string name)
    {
        var marks = new List<CopyMark>();
        EngineObject.FindObjectsOfType(marks);
        int n = 0;
        foreach (CopyMark m in marks)
        {
            // The name must match exactly: with two bullets and one blast in the world,
            // "GunmanBullet" gives 2 and an unknown name gives 0.
            if (m.Owner.Name == name)
            {
                n++;
            }
        }

        return n;
    }
}

/// <summary>Marks copies of a template so tests can count them.</summary>
internal sealed class CopyMark : Behaviour
{
}
