using System.Numerics;
using Duskport.Game.Flow;
using Duskport.Game.Shared;
using Duskport.Platform.Animation;
using Duskport.Platform.Audio;
using Duskport.Platform.Core;
using Duskport.Platform.Navigation;
using Duskport.Platform.Physics;
using Duskport.Platform.Services;
using Duskport.Platform.Vehicles;

namespace Duskport.Game.Actors;

/// <summary>
/// A pedestrian: walks its own path of waypoints with a navigation agent, one point per waypoint
/// trigger it enters; screams and runs when hurt; dies once, paying the player, and is removed
/// 2.5 s later. Shots, blows and vehicles faster than 10 hurt it; a vehicle that kills it throws the
/// body clear of its path.
/// </summary>
public sealed class CiviliansAI : Behaviour, IDamageable
{
    /// <summary>
    /// Metres per second in one unit of the civilian's agent speed (a sprint): the scare speeds are
    /// set in these units, so 0.8 is a run and 0.1 a shaken shuffle. The walking speed before the
    /// first scare is set by the scene in metres per second.
    /// </summary>
    public const float AgentSpeedUnit = 5f;

    /// <summary>Speed in km/h above which a car or bike kills a civilian it strikes.</summary>
    public const float LethalVehicleSpeed = 10f;

    private static readonly string[] LayerTexts = MakeLayerTexts();

    public Transform? path;
    public int startingPoint;
    public AudioClip? leftFootStep;
    public AudioClip? rightFootStep;
    public AudioClip? scream;
    public AudioClip? death;
    public AudioSource? deathAudio;
    public Transform[] points = [];
    public NavigationAgent? agent;
    public int counter;
    public Transform? target;
    public float health = 100f;
    public bool isDead;
    public AudioSource? myAudio;
    public SceneObject? cashParticle;
    public int killCashPoint = 50;

    private AnimationController? _anim;

    private RigidBody? _body;

    // Taken at once, so a civilian hurt while still asleep (never started) falls like any other.
    protected override void OnCreate()
    {
        _anim = GetComponent<AnimationController>();
        _body = GetComponent<RigidBody>();
    }

    protected override void OnStart()
    {
        deathAudio = GetComponentInChildren<AudioSource>(true);
        myAudio = GetComponent<AudioSource>();
        agent = GetComponent<NavigationAgent>();
        points = ChildrenOf(path);
        counter = startingPoint;
        if ((uint)startingPoint < (uint)points.Length)
        {
            target = points[startingPoint];
        }
        else
        {
            // Nowhere to walk: the civilian stands where it was placed.
            target = null;
            Log.Error("Civilian " + Name + " has no point " + startingPoint + " on its path of " + points.Length);
        }
    }

    protected override void OnFixedUpdate()
    {
        NavigationAgent? a = agent;
        if (a != null && a.Enabled && target != null)
        {
            a.SetDestination(target.Position);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(GameTags.Waypoint))
        {
            return;
        }

        counter++;
        string name = other.Owner.Name;
        for (int i = 0; i < points.Length; i++)
        {
            if (points[i] == null || !string.Equals(points[i].Owner.Name, name, StringComparison.Ordinal))
            {
                continue;
            }

            // Past the last point (foreign waypoints also move the counter on), start over.
            if (counter >= points.Length)
            {
                counter = 0;
                break;
            }

            target = points[counter];
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        SceneObject other = collision.BodyOwner;
        int layer = other.Layer;
        Log.Info(LayerTexts[layer & 31]);
        if (layer != GameLayers.Default && layer != GameLayers.Vehicles && layer != GameLayers.Heavy)
        {
            return;
        }

        CarController? car = other.GetComponent<CarController>();
        if (car != null)
        {
            if (car.CurrentSpeed > LethalVehicleSpeed)
            {
                StruckBy(collision);
            }

            return;
        }

        MotorbikeController? bike = other.GetComponent<MotorbikeController>();
        if (bike != null && bike.CurrentSpeed > LethalVehicleSpeed)
        {
            StruckBy(collision);
        }
    }

    /// <summary>
    /// A vehicle fast enough to kill ran into the civilian. The killing blow throws the body clear and
    /// it stops being solid, and the vehicle keeps the speed a 70 kg body takes from it: a walker's
    /// body is moved by its agent, so the contact alone would stop a car dead as if at a post.
    /// </summary>
    private void StruckBy(Collision collision)
    {
        bool wasDead = isDead;
        GetDamage(100f);
        if (wasDead || !isDead)
        {
            return;
        }

        Vector3 own = agent != null ? agent.Velocity : Vector3.Zero;
        Vector3 striker = collision.RelativeVelocity + own;
        RigidBody? body = collision.RigidBody;
        Vector3 centre = collision.BodyOwner.Transform.Position;
        if (body != null && !body.IsKinematic)
        {
            float mass = _body != null ? _body.Mass : 70f;
            float keep = body.Mass / (body.Mass + mass);
            body.Velocity = new Vector3(striker.X * keep, body.Velocity.Y, striker.Z * keep);
        }

        Collider? shape = GetComponent<Collider>();
        if (shape != null)
        {
            shape.Enabled = false;
        }

        ThrownBody thrown = GetComponent<ThrownBody>() ?? Owner.AddComponent<ThrownBody>();
        thrown.Throw(striker, centre);
    }

    DamageClass IDamageable.DamageClass => DamageClass.Civilian;

    void IDamageable.TakeDamage(float amount) => GetDamage(amount);

    /// <summary>The civilian's damage entry: the player's shots and blows, and vehicles.</summary>
    public void GetDamage(float damageAmt)
    {
        health -= damageAmt;
        Log.Info("Coming here to give damage ");
        if (health > 0f)
        {
            Run();
        }
        else
        {
            Death();
        }
    }

    /// <summary>Played by the walk cycle at each left footfall.</summary>
    public void LeftFoot()
    {
        if (myAudio != null)
        {
            myAudio.PlayOneShot(leftFootStep);
        }
    }

    /// <summary>Played by the walk cycle at each right footfall.</summary>
    public void RightFoot()
    {
        if (myAudio != null)
        {
            myAudio.PlayOneShot(rightFootStep);
        }
    }

    /// <summary>Moves again after the first shock of a scare, at run speed.</summary>
    public void IncreaseSpeed()
    {
        if (agent != null && agent.Enabled)
        {
            agent.IsStopped = false;
            agent.Speed = 0.8f * AgentSpeedUnit;
        }
    }

    /// <summary>The end of a scare: back to walking, slowly.</summary>
    public void EndRun()
    {
        if (_anim != null)
        {
            _anim.SetBool(AnimationNames.IsRun, false);
        }

        if (agent != null)
        {
            agent.Speed = 0.1f * AgentSpeedUnit;
        }
    }

    private void Run()
    {
        if (myAudio != null)
        {
            myAudio.PlayOneShot(scream);
        }

        if (_anim != null)
        {
            _anim.SetBool(AnimationNames.IsRun, true);
        }

        // A civilian not woken yet has its agent switched off: leave it so.
        if (agent != null && agent.Enabled)
        {
            agent.IsStopped = true;
        }

        Invoke(nameof(IncreaseSpeed), 0.8f);
        Invoke(nameof(EndRun), 6f);
    }

    private void Death()
    {
        if (isDead)
        {
            return;
        }

        target = null;
        if (deathAudio != null)
        {
            deathAudio.PlayOneShot(death);
        }

        Log.Info("Coming here for death ");
        UIManager? ui = GameManager.instance != null ? GameManager.instance.uiManRef : null;
        if (ui != null)
        {
            ui.AddCivilianKillCash(killCashPoint);
        }

        if (agent != null && agent.Enabled)
        {
            agent.IsStopped = true;
            agent.Speed = 0f;
            agent.Enabled = false;
        }

        isDead = true;
        if (_body != null)
        {
            _body.IsKinematic = true;
        }

        if (_anim != null)
        {
            _anim.SetBool(AnimationNames.IsRun, false);
            _anim.SetTrigger(AnimationNames.Dead);
        }

        Destroy(Owner, 2.5f);
    }

    private static Transform[] ChildrenOf(Transform? parent)
    {
        if (parent == null || parent.ChildCount == 0)
        {
            return [];
        }

        var children = new Transform[parent.ChildCount];
        for (int i = 0; i < children.Length; i++)
        {
            children[i] = parent.GetChild(i);
        }

        return children;
    }

    private static string[] MakeLayerTexts()
    {
        var texts = new string[32];
        for (int i = 0; i < texts.Length; i++)
        {
            texts[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        return texts;
    }
}
