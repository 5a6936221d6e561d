using Duskport.Game.Actors;
using Duskport.Game.Flow;
using Duskport.Game.Shared;
using Duskport.Platform.Animation;
using Duskport.Platform.Core;
using Duskport.Platform.Navigation;
using Duskport.Platform.Overlay;
using Duskport.Platform.Physics;
using Duskport.Platform.Vehicles;

namespace Duskport.Game.Player;

/// <summary>
/// Turns the contacts of whatever the player controls into game events: deep water, vehicle impacts
/// on robots and runners, civilians woken and stopped, cash collected, package, drop and safe points
/// reached, and the passenger pick-up and drop-off with their door cycle. One sits on the character;
/// the control bridge gives a driven vehicle its own, and only the active player's detector acts.
/// </summary>
public sealed partial class TagDetector : Behaviour
{
    public AnimationController? passengerAnim;
    public bool doorOpen;
    public bool doorClose;
    public bool doorOnce = true;
    public int passengerDoorCount;
    public int deadCashAmt = 50;

    /// <summary>Damage of deep water: more than a full health bar.</summary>
    public const float SeaDamage = 200f;

    private const float RunnerSpeed = 25f;
    private const float CarRobotSpeed = 50f;
    private const float CarRobotDamage = 50f;
    private const float BikeRobotSpeed = 30f;
    private const float BikeRobotDamage = 40f;
    private const float HintSeconds = 3f;

    private CarController? _carDrive;

    private MotorbikeController? _bikeDrive;

    private bool _drivesKnown;

    private CivilianWakeZone? _zone;

    /// <summary>
    /// True while this detector's object is the one the player controls (or no game manager runs it):
    /// the character's detector stands down while the player drives, so a point is never met twice.
    /// </summary>
    public bool IsActing
    {
        get
        {
            GameManager? game = GameManager.instance;
            return game == null || game.activePlayer == Owner;
        }
    }

    /// <summary>The wide trigger in which civilians walk; made here when the object has none of its own.</summary>
    public CivilianWakeZone? WakeZone => _zone;

    protected override void OnStart()
    {
        _zone = GetComponentInChildren<CivilianWakeZone>(includeInactive: true);
        if (_zone == null)
        {
            _zone = CivilianWakeZone.Make(this);
        }
        else
        {
            _zone.detector = this;
        }
    }

    protected override void OnDestroy()
    {
        // A vehicle's detector goes when the player gets out; its zone goes with it.
        if (_zone != null && _zone.detector == this)
        {
            Destroy(_zone.Owner);
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!IsActing)
        {
            return;
        }

        SceneObject other = collision.Owner;
        if (other.CompareTag(GameTags.SeaWater))
        {
            GameManager.instance?.ReducePlayerHealth(SeaDamage);
        }

        if (other.Layer == GameLayers.Runners)
        {
            StrikeRunner(collision.Collider);
        }
        else if (other.Layer == GameLayers.Robots)
        {
            StrikeRobot(collision.Collider);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsActing)
        {
            return;
        }

        SceneObject obj = other.Owner;
        if (obj.Layer == GameLayers.Cash)
        {
            CollectCash(obj);
        }
        else if (obj.Layer == GameLayers.Civilians)
        {
            WakeCivilian(obj);
        }

        if (obj.CompareTag(GameTags.PickPackage) || obj.CompareTag(GameTags.DropPackage) || obj.CompareTag(GameTags.SafeLocation))
        {
            ReachPoint(obj);
        }
        else if (obj.CompareTag(GameTags.PickPassenger))
        {
            if (_passengerBusy)
            {
                return;
            }

            if (!CarTest())
            {
                ShowNotCarHint();
                return;
            }

            BeginPassenger(GetIn, obj);
        }
        else if (obj.CompareTag(GameTags.DropPassenger))
        {
            if (!_passengerBusy && CarTest() && passengerAnim != null)
            {
                BeginPassenger(GetOut, obj);
            }
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        // A blow's volume leaving a civilian who is still well inside the wake zone does not stop them:
        // a punched passer-by runs off.
        if (other.Owner.Layer == GameLayers.Civilians && (_zone == null || !_zone.Holds(other.Owner)))
        {
            StopCivilian(other.Owner);
        }
    }

    /// <summary>A civilian came into one of the player's trigger volumes: it walks on.</summary>
    internal void WakeCivilian(SceneObject obj)
    {
        CiviliansAI? civilian = obj.GetComponentInParent<CiviliansAI>();

        // A dead civilian stays down: its steering has no target any more.
        if (civilian != null && civilian.isDead)
        {
            return;
        }

        SetCivilianWalking(obj, civilian, true);
    }

    /// <summary>A civilian left the player's trigger volumes: it stops where it is.</summary>
    internal void StopCivilian(SceneObject obj) => SetCivilianWalking(obj, obj.GetComponentInParent<CiviliansAI>(), false);

    private static void SetCivilianWalking(SceneObject obj, CiviliansAI? civilian, bool walk)
    {
        SceneObject owner = civilian != null ? civilian.Owner : obj;
        if (civilian != null)
        {
            civilian.Enabled = walk;
        }

        NavigationAgent? agent = owner.GetComponent<NavigationAgent>();
        if (agent != null)
        {
            agent.Enabled = walk;
        }

        AnimationController? anim = owner.GetComponent<AnimationController>();
        if (anim != null)
        {
            anim.SetBool(AnimationNames.CivilianWalk, walk);
        }
    }

    private void CollectCash(SceneObject cash)
    {
        // Several colliders of a vehicle can meet one note bundle in the same step: it pays once.
        if (!cash.ActiveInHierarchy)
        {
            return;
        }

        cash.SetActive(false);
        Destroy(cash);
        UIManager? ui = GameManager.instance?.uiManRef;
        ui?.AddCivilianKillCash(deadCashAmt);
    }

    private static void ReachPoint(SceneObject point)
    {
        // A point reached is gone; a second collider (or detector) meeting it in the same step finds it inactive.
        if (!point.ActiveInHierarchy)
        {
            return;
        }

        point.SetActive(false);
        RemoveMarker(point);
        GameManager? game = GameManager.instance;
        if (game != null)
        {
            game.updateOnce = true;
            game.UpdateObjective();
        }
    }

    private static void RemoveMarker(SceneObject obj)
    {
        MinimapMarker? marker = obj.GetComponent<MinimapMarker>();
        marker?.Remove();
    }

    private void ShowNotCarHint()
    {
        SceneObject? hint = GameManager.instance?.uiManRef?.notCarText;
        if (hint != null)
        {
            hint.SetActive(true);
        }

        Invoke(nameof(Disable), HintSeconds);
    }

    private void Disable()
    {
        SceneObject? hint = GameManager.instance?.uiManRef?.notCarText;
        if (hint != null)
        {
            hint.SetActive(false);
        }
    }

    /// <summary>The active player object is a car (cars carry the car-parts record; bikes and the character do not).</summary>
    private static bool CarTest()
    {
        SceneObject? player = GameManager.instance?.activePlayer;
        return player != null && player.GetComponent<CarParts>() != null;
    }

    private void FindDrives()
    {
        if (_drivesKnown)
        {
            return;
        }

        _drivesKnown = true;
        _carDrive = GetComponent<CarController>();
        _bikeDrive = GetComponent<MotorbikeController>();
    }

    private void StrikeRunner(Collider other)
    {
        FindDrives();
        float speed;
        if (_carDrive != null)
        {
            speed = _carDrive.CurrentSpeed;
        }
        else if (_bikeDrive != null)
        {
            speed = _bikeDrive.CurrentSpeed;
        }
        else
        {
            return;
        }

        if (speed > RunnerSpeed)
        {
            Damage.Deal(other, DamageClass.Runner, 2f * speed);
        }
    }

    private void StrikeRobot(Collider other)
    {
        FindDrives();
        float damage;
        if (_carDrive != null)
        {
            // A slow car does nothing; it never falls back to the bike rule.
            if (_carDrive.CurrentSpeed <= CarRobotSpeed)
            {
                return;
            }

            damage = CarRobotDamage;
        }
        else if (_bikeDrive != null && _bikeDrive.CurrentSpeed > BikeRobotSpeed)
        {
            damage = BikeRobotDamage;
        }
        else
        {
            return;
        }

        Damage.Deal(other, DamageClass.Robot, damage);
    }
}
