/*
 * Builds, in one call to Build, the set of templates that enemies, their shots and their effects
 * are copied from. The small pieces are made first and handed to the robot and gunman builders,
 * which store them in the components that use them. Robots share one builder whose parachute flag
 * picks between a walker and a falling drop robot. After copying, SetRobotHealth and
 * SetGunmanHealth change a copy's health, keeping its bar in step.
 */
using System.Numerics;
using Duskport.Game.Actors;
using Duskport.Game.Shared;
using Duskport.Platform.Animation;
using Duskport.Platform.Audio;
using Duskport.Platform.Core;
using Duskport.Platform.Navigation;
using Duskport.Platform.Overlay;
using Duskport.Platform.Physics;
using Duskport.Platform.Render;
using Duskport.Platform.UI;

namespace Duskport.Game.Scenes.Cast;

/// <summary>
/// The templates the game scene copies its enemies and effects from: robot soldiers (standing, heavy
/// and parachuting), the dock gunman, enemy bullets and tracers, shot impacts, the ragdoll, the blast
/// and the cash pick-up.
/// </summary>
internal sealed class EnemyTemplates
{

    /// <summary>
    /// Points an effect's forward direction straight up. Z is given as the up hint because the
    /// usual Y would be parallel to the look direction and leave the roll undefined.
    /// </summary>
    private static readonly Quaternion Upwards = Rotations.LookRotation(Vector3.UnitY, Vector3.UnitZ);

    /// <summary>
    /// Private, so instances come from Build. The properties start as null behind the
    /// null-forgiving mark; a new one must also be set in Build's initializer or it stays null
    /// without a compiler warning.
    /// </summary>
    private EnemyTemplates()
    {
    }

    /// <summary>A robot soldier's bolt: light hurts less (the gentle chapters), heavy the full 10.</summary>
    public SceneObject LightBullet { get; private init; } = null!;

    public SceneObject HeavyBullet { get; private init; } = null!;

    /// <summary>The gunman's visible tracer; his damage is his hit-scan ray.</summary>
    public SceneObject Tracer { get; private init; } = null!;

    public SceneObject Robot { get; private init; } = null!;

    public SceneObject HeavyRobot { get; private init; } = null!;

    public SceneObject ParachuteRobot { get; private init; } = null!;

    public SceneObject Gunman { get; private init; } = null!;

    /// <summary>
    /// The same object the gunman template holds in ragdollDummy, so a change to it reaches both
    /// users. Blast is shared with him in the same way.
    /// </summary>
    public SceneObject Ragdoll { get; private init; } = null!;

    public SceneObject Blast { get; private init; } = null!;

    public SceneObject Cash { get; private init; } = null!;

    /// <summary>The runner a chase objective is after.</summary>
    public SceneObject Runner { get; private init; } = null!;

    /// <summary>
    /// The four impacts are exposed as their effect component, not as the scene object that carries
    /// it.
    /// </summary>
    public ParticleEffect Dirt { get; private init; } = null!;

    public ParticleEffect Wood { get; private init; } = null!;

    public ParticleEffect Metal { get; private init; } = null!;

    public ParticleEffect Concrete { get; private init; } = null!;

    public static EnemyTemplates Build()
    {
        // These five are made first because the enemies keep references to them: light goes to the
        // standing and parachuting robots, heavy to the heavy one, and ragdoll, tracer and blast
        // to the gunman.
        SceneObject light = Bullet("Robot bolt", 6f, Color.FromHex(0xFF8A4A));
        SceneObject heavy = Bullet("Heavy robot bolt", 10f, Color.FromHex(0xFF4A3A));
        SceneObject ragdoll = MakeRagdoll();
        SceneObject tracer = MakeTracer();
        SceneObject blast = MakeBlast();
        return new EnemyTemplates
        {
            LightBullet = light,
            HeavyBullet = heavy,
            Tracer = tracer,
            Robot = MakeRobot("Robot soldier", EnemyLooks.RobotPlate, EnemyLooks.RobotJoint, light, parachute: false),
            HeavyRobot = MakeRobot("Heavy robot", EnemyLooks.HeavyPlate, EnemyLooks.HeavyJoint, heavy, parachute: false),
            ParachuteRobot = MakeRobot("Drop robot", EnemyLooks.RobotPlate, EnemyLooks.RobotJoint, light, parachute: true),
            Ragdoll = ragdoll,
            Blast = blast,
            Gunman = MakeGunman(ragdoll, tracer, blast),
            Cash = CashPickup.MakeTemplate(),
            Runner = RunnerTemplate.Make(),
            Dirt = Impact("Dirt impact", Color.FromHex(0x7A5C3E), Color.FromHex(0x5A4430, 0f), 14, 2.5f, 6f, 0.08f, 0.5f),
            Wood = Impact("Wood impact", Color.FromHex(0xD2A874), Color.FromHex(0x8A6A44, 0f), 10, 3f, 8f, 0.06f, 0.45f),
            Metal = Impact("Metal impact", Color.FromHex(0xFFE08A), Color.FromHex(0xFF8A3A, 0f), 16, 5f, 9f, 0.04f, 0.35f),
            Concrete = Impact("Concrete impact", Color.FromHex(0xC8C2B8), Color.FromHex(0x9A958C, 0f), 14, 2f, 2f, 0.12f, 0.6f),
        };
    }

    /// <summary>Sets a robot copy's health and its bar together.</summary>
    public static void SetRobotHealth(SceneObject robot, float health)
    {
        // An object without the robot component is left untouched.
        EnemyFireGroundedRobot? h = robot.GetComponent<EnemyFireGroundedRobot>();
        if (h != null)
        {
            h.enemyHealth = health;
            if (h.healthSlider != null)
            {
                // The maximum moves with the value so that the bar reads full: health 100 gives
                // 100 of 100, where the bar's starting maximum of 40 would no longer fit.
                h.healthSlider.MaxValue = health;
                h.healthSlider.Value = health;
            }
        }
    }

    /// <summary>Sets a gunman copy's health and its bar together.</summary>
    public static void SetGunmanHealth(EnemyFireGrounded1 gunman, float health)
    {
        // Also called while the gunman template is built, so g.Slider must be assigned before that
        // call for the bar to follow.
        gunman.enemyHealth = health;
        if (gunman.Slider != null)
        {
            gunman.Slider.MaxValue = health;
            gunman.Slider.Value = health;
        }
    }

    /// <summary>
    /// The parachute flag decides whether the body falls, whether the canopy shows, how the shooter
    /// and health components start, and whether ParachuteLanding is added. A new difference between
    /// walkers and drop robots has to follow the same flag.
    /// </summary>
    private static SceneObject MakeRobot(string name, Color plate, Color joint, SceneObject bullet, bool parachute)
    {
        SceneObject robot = SceneObject.CreateTemplate(name);
        robot.Layer = GameLayers.Robots;
        robot.Tag = GameTags.Flesh;
        AnimationController anim = PersonParts.KinematicBody(robot, 1.2f, 0.42f, 2f, out RigidBody body);
        FigurePoses.DeclareRobot(anim);
        body.Mass = 120f;
        // A walker stays kinematic, so gravity does not move it and its agent can. The drop robot
        // needs a dynamic body to fall at all.
        body.IsKinematic = !parachute;
        if (parachute)
        {
            // Falls at a few metres a second under the canopy.
            body.Drag = 2.6f;
        }

        // A trigger separate from the body's own collider. The agent's stopping distance of 7 is
        // half this radius, so a robot closing in on something at the edge halts about midway.
        SphereCollider notice = robot.AddComponent<SphereCollider>();
        notice.IsTrigger = true;
        notice.Radius = 14f;
        NavigationAgent agent = robot.AddComponent<NavigationAgent>();
        agent.Speed = 3.2f;
        agent.Acceleration = 10f;
        agent.AngularSpeed = 360f;
        agent.StoppingDistance = 7f;
        agent.Radius = 0.5f;
        robot.AddComponent<EnemyRobotMover>().maxIdleAnim = 3;

        var muzzle = new SceneObject("Muzzle", robot.Transform);
        // About 0.82 m out from the body's axis (the root of 0.32² + 0.75²), well beyond the 0.42
        // body radius, so a bolt of radius 0.07 starts clear of the robot's own collider.
        muzzle.Transform.LocalPosition = new Vector3(0.32f, 1.45f, 0.75f);
        UISlider slider = HealthBar(robot.Transform, 2.45f, 1f, EnemyLooks.RobotBar);
        var chute = new SceneObject("Parachute", robot.Transform);
        // Walkers get the canopy object too, only inactive, so the health component's parachute
        // reference is set for both kinds.
        chute.SetActive(parachute);

        EnemyFireGroundedRobot health = robot.AddComponent<EnemyFireGroundedRobot>();
        // Equals the 40 that HealthBar starts with, so a fresh robot's bar is full without a call
        // to SetRobotHealth. Change one and the other must follow.
        health.enemyHealth = 40f;
        health.healthSlider = slider;
        health.mainCanvas = slider.Owner;
        health.parachute = chute;
        health.parachuteDrop = parachute;

        EnemyRobotShooter shooter = robot.AddComponent<EnemyRobotShooter>();
        shooter.bulletParticle = bullet;
        shooter.bulletSpawnPoint = muzzle.Transform;
        shooter.isWalker = true;
        // The opposite of parachuteDrop above: a drop robot starts in the air, a walker on the
        // ground. Keep the two in step.
        shooter.isOnGround = !parachute;
        shooter.bulletRate = 1f;
        shooter.gunSound = SoundBank.RobotGun;

        FigureMarker figure = robot.AddComponent<FigureMarker>();
        figure.Kind = FigureKind.Robot;
        figure.PrimaryColor = plate;
        figure.SecondaryColor = joint;
        // Skin and hair reuse the plate and joint colours, so no human tones show on a robot.
        figure.SkinColor = plate;
        figure.HairColor = joint;
        figure.Height = 1.95f;
        figure.BindPose(FigurePoses.Robot, anim);
        Marker(robot);

        if (parachute)
        {
            // Its legs only take over once it stands on the ground.
            anim.Enabled = false;
            // Added last because it is handed the shooter, health, body and controller, which must
            // exist by then.
            ParachuteLanding landing = robot.AddComponent<ParachuteLanding>();
            landing.Shooter = shooter;
            landing.Health = health;
            landing.Body = body;
            landing.Animator = anim;
        }

        return robot;
    }

    private static SceneObject MakeGunman(SceneObject ragdoll, SceneObject tracer, SceneObject blast)
    {
        SceneObject gunman = SceneObject.CreateTemplate("Dock gunman");
        // Shares the robots' layer and the flesh tag, so code that filters on either treats him
        // and the robots alike.
        gunman.Layer = GameLayers.Robots;
        gunman.Tag = GameTags.Flesh;
        AnimationController anim = PersonParts.KinematicBody(gunman, 1f, 0.35f, 1.8f, out _);
        FigurePoses.DeclareGunman(anim);

        // The first child is the visible body: hidden at death, when the ragdoll copy takes its place.
        var look = new SceneObject("Body", gunman.Transform);
        // The controller sits on the root while the figure is made for the child, so the binding
        // crosses from one to the other. Hiding the child leaves the root's components in place.
        GunmanFigure(look).BindPose(FigurePoses.Gunman, anim);
        var muzzle = new SceneObject("Muzzle", gunman.Transform);
        muzzle.Transform.LocalPosition = new Vector3(0.22f, 1.42f, 0.55f);
        var probe = new SceneObject("Probe", gunman.Transform);
        probe.Transform.LocalPosition = new Vector3(0f, 1f, 0.5f);
        UISlider slider = HealthBar(gunman.Transform, 2.15f, 0.8f, EnemyLooks.GunmanBar);

        EnemyFireGrounded1 g = gunman.AddComponent<EnemyFireGrounded1>();
        g.bullet = tracer;
        g.bulletSpawnLocation = muzzle.Transform;
        g.fireRate = 0.8f;
        g.fireRateSound = 0.8f;
        g.gunSound = SoundBank.GunmanGun;
        g.maxRange = 625f;
        g.damageValue = 5;
        g.enemyHealth = 50f;
        g.mainCanvas = slider.Owner;
        g.Slider = slider;
        g.blast = blast;
        g.animLength = 4;
        g.reLoad = true;
        g.hide = true;

        // Walking on the spot behind cover looks wrong; a pick of it simply fires on.
        g.walk = false;
        g.detectionPt = probe.Transform;
        g.ragdollDummy = ragdoll.Transform;
        // Needed although enemyHealth is already 50: HealthBar leaves the slider at 40 of 40, and
        // this brings it to 50 of 50.
        SetGunmanHealth(g, 50f);
        Marker(gunman);
        return gunman;
    }

    /// <summary>
    /// Used for both the living gunman and his ragdoll, so colours and height match when one
    /// replaces the other.
    /// </summary>
    private static FigureMarker GunmanFigure(SceneObject o) => PersonParts.Figure(
        o, EnemyLooks.GunmanJacket, EnemyLooks.GunmanTrousers, EnemyLooks.GunmanSkin, EnemyLooks.GunmanBandana, 1.84f);

    private static SceneObject MakeRagdoll()
    {
        SceneObject ragdoll = SceneObject.CreateTemplate("Gunman ragdoll");
        // Falls as it appears and stays down.
        GunmanFigure(ragdoll).Stance = FigureStance.Dead;
        return ragdoll;
    }

    private static SceneObject MakeBlast()
    {
        SceneObject blast = SceneObject.CreateTemplate("Blast");
        // Gravity is -1 here where the impacts use 2 to 9, so the cloud drifts up instead of
        // dropping. The end colour has zero alpha, which fades it out.
        ParticleEffect fx = OneShotEffect.Add(blast, 40, 0.05f, 0.8f, 4f, 1f, -1f, 0.45f, Color.FromHex(0xFFB04A), Color.FromHex(0x3A3634, 0f));
        fx.PlayOnEnable = true;
        blast.Transform.Rotation = Upwards;
        AudioSource boom = blast.AddComponent<AudioSource>();
        boom.Clip = SoundBank.Blast;
        boom.PlayOnEnable = true;
        boom.SpatialBlend = 1f;
        return blast;
    }

    private static SceneObject Bullet(string name, float damage, Color glow)
    {
        SceneObject bullet = SceneObject.CreateTemplate(name);
        RigidBody body = bullet.AddComponent<RigidBody>();
        // Without gravity the bolt flies straight along its launch direction.
        body.UseGravity = false;

        // Light, so a bolt that strikes the player stings without shoving them along.
        body.Mass = 0.05f;
        // At 60 m/s a bolt covers about a metre in a sixtieth of a second, many times its 0.14 m
        // width, so checks at separate positions alone could miss a thin wall or a body.
        body.ContinuousCollision = true;
        bullet.AddComponent<SphereCollider>().Radius = 0.07f;
        EnemyBulletMover mover = bullet.AddComponent<EnemyBulletMover>();
        mover.Lifetime = 3;
        // Tied to the mass above: 3 / 0.05 = 60. Doubling the mass would halve the speed.
        mover.Speed = 3f; // 60 m/s on this mass
        mover.damage = damage;
        ShapeRenderer look = bullet.AddComponent<ShapeRenderer>();
        look.Shape = ShapeKind.Box;
        look.Size = new Vector3(0.09f, 0.09f, 0.6f);
        look.Color = glow;
        look.Unlit = true;
        return bullet;
    }

    private static SceneObject MakeTracer()
    {
        SceneObject tracer = SceneObject.CreateTemplate("Gunman tracer");
        // No rigid body or collider is added, so the tracer is only something to look at and
        // TracerMover has to carry it along.
        ShapeRenderer look = tracer.AddComponent<ShapeRenderer>();
        look.Shape = ShapeKind.Box;
        look.Size = new Vector3(0.04f, 0.04f, 0.9f);
        look.Color = Color.FromHex(0xFFE7A0);
        look.Unlit = true;
        tracer.AddComponent<TracerMover>();
        return tracer;
    }

    /// <summary>
    /// Gravity and life set the character of each surface: concrete's 2 over 0.6 s lets dust hang,
    /// while metal's 9 over 0.35 s gives a brief shower. End colours come in with zero alpha, so
    /// particles fade away.
    /// </summary>
    private static ParticleEffect Impact(string name, Color start, Color end, int burst, float speed, float gravity, float size, float life)
    {
        SceneObject o = SceneObject.CreateTemplate(name);
        o.Transform.Rotation = Upwards;
        ParticleEffect fx = OneShotEffect.Add(o, burst, 0.05f, life, speed, 0.9f, gravity, size, start, end);
        fx.PlayOnEnable = true;
        // Each copy removes itself when its burst ends, so whoever spawns one need not track it.
        fx.DestroyWhenDone = true;
        return fx;
    }

    /// <summary>A health slider floating over an enemy's head, drawn by two shapes.</summary>
    internal static UISlider HealthBar(Transform parent, float height, float width, Color fill)
    {
        var bar = new SceneObject("Health bar", parent);
        bar.Transform.LocalPosition = new Vector3(0f, height, 0f);
        UISlider slider = bar.AddComponent<UISlider>();
        // Starts full at a robot's 40. An enemy with other health must reset both maximum and
        // value, as SetGunmanHealth does.
        slider.MinValue = 0f;
        slider.MaxValue = 40f;
        slider.Value = 40f;
        slider.FillColor = fill;
        WorldHealthBar view = bar.AddComponent<WorldHealthBar>();
        view.Slider = slider;
        view.Width = width;
        view.Back = Bar(bar.Transform, "Back", Color.FromHex(0x101418, 0.85f));
        view.Fill = Bar(bar.Transform, "Fill", fill);
        return slider;
    }

    private static ShapeRenderer Bar(Transform parent, string name, Color color)
    {
        var o = new SceneObject(name, parent);
        ShapeRenderer r = o.AddComponent<ShapeRenderer>();
        r.Shape = ShapeKind.Box;
        // One unit wide whatever the enemy; the wanted width goes to WorldHealthBar.Width instead.
        r.Size = new Vector3(1f, 0.12f, 0.02f);
        r.Color = color;
        r.Unlit = true;
        return r;
    }

    /// <summary>The enemy mark on the map.</summary>
    internal static void Marker(SceneObject o)
    {
        // Robots and gunmen both get their mark here, so they look the same on the map.
        MinimapMarker m = o.AddComponent<MinimapMarker>();
        m.Kind = MinimapMarkerKind.Enemy;
        m.Color = EnemyLooks.Marker;
        m.Size = 9f;
    }
}
