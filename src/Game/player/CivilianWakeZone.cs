using System.Numerics;
using Duskport.Game.Actors;
using Duskport.Game.Shared;
using Duskport.Platform.Core;
using Duskport.Platform.Physics;

namespace Duskport.Game.Player;

/// <summary>
/// The wide trigger around the player's character or driven vehicle inside which civilians walk. It is
/// its own kinematic body on a layer that meets only civilians, so its contacts reach only this component
/// (a pick-up point or a note bundle 30 m away must not count as reached); it hands civilians coming and
/// going to the trigger detector. A walker who leaves it walks on until no other sleeper stands within
/// <see cref="SleepSpacing"/>, so people on the same pavement never fall asleep, and wake, inside each other.
/// </summary>
public sealed class CivilianWakeZone : Behaviour
{
    /// <summary>
    /// Radius of the zone a detector makes for itself: well out into the ring where the street spawner
    /// brings people in, so those a street or two away are already walking when the player looks their way.
    /// </summary>
    public const float DefaultRadius = 70f;

    public const string ObjectName = "Civilian wake zone";

    /// <summary>Metres between a walker's centre and the nearest sleeper before the walker may stop too.</summary>
    public const float SleepSpacing = 1.1f;

    /// <summary>Height of a person's middle above their feet, where the spacing is measured.</summary>
    private const float WaistHeight = 0.9f;

    /// <summary>The detector this zone reports to: the one on its parent's object.</summary>
    public TagDetector? detector;

    private readonly List<SceneObject> _inside = [];

    // Walkers out of the zone, still walking until they are clear of everyone asleep.
    private readonly List<SceneObject> _leaving = [];

    private readonly List<Collider> _near = [];

    private bool _wasActing;

    /// <summary>Makes a zone as a child of the detector's object.</summary>
    public static CivilianWakeZone Make(TagDetector owner, float radius = DefaultRadius)
    {
        var zone = new SceneObject(ObjectName, owner.Transform) { Layer = GameLayers.CivilianZone };
        RigidBody body = zone.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        SphereCollider sphere = zone.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = radius;
        CivilianWakeZone wake = zone.AddComponent<CivilianWakeZone>();
        wake.detector = owner;
        return wake;
    }

    /// <summary>The zone's layer meets civilians only: buildings, cars and points inside it cost nothing.</summary>
    protected override void OnCreate()
    {
        for (int layer = 0; layer < 32; layer++)
        {
            Physics.IgnoreLayerCollision(GameLayers.CivilianZone, layer, layer != GameLayers.Civilians);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        SceneObject obj = other.Owner;
        if (obj.Layer != GameLayers.Civilians || _inside.Contains(obj))
        {
            return;
        }

        _inside.Add(obj);
        _leaving.Remove(obj);
        if (detector != null && detector.IsActing)
        {
            detector.WakeCivilian(obj);
        }
    }

    /// <summary>True while the civilian is inside the zone.</summary>
    public bool Holds(SceneObject civilian) => _inside.Contains(civilian);

    protected override void OnTriggerExit(Collider other)
    {
        SceneObject obj = other.Owner;
        if (!_inside.Remove(obj))
        {
            return;
        }

        // Only the live detector stops them: the character's zone, left standing while the player
        // drives, must not halt the people the car's zone woke. They stop once clear of other sleepers.
        if (detector != null && detector.IsActing && !_leaving.Contains(obj))
        {
            _leaving.Add(obj);
            SendToSleepWhenClear();
        }
    }

    /// <summary>Stops each walker who has left the zone as soon as nobody else asleep stands in its way.</summary>
    private void SendToSleepWhenClear()
    {
        for (int i = _leaving.Count - 1; i >= 0; i--)
        {
            SceneObject obj = _leaving[i];
            if (obj == null || obj.IsDestroyed || !obj.ActiveInHierarchy || detector == null || !detector.IsActing)
            {
                _leaving.RemoveAt(i);
                continue;
            }

            CiviliansAI? civilian = obj.GetComponentInParent<CiviliansAI>();
            if (civilian != null && (civilian.isDead || !civilian.Enabled))
            {
                _leaving.RemoveAt(i);
                continue;
            }

            if (!SleeperNear(obj, civilian))
            {
                _leaving.RemoveAt(i);
                detector.StopCivilian(obj);
            }
        }
    }

    /// <summary>True while another living civilian who is asleep stands within the spacing.</summary>
    private bool SleeperNear(SceneObject obj, CiviliansAI? self)
    {
        Vector3 at = obj.Transform.Position + new Vector3(0f, WaistHeight, 0f);
        Physics.OverlapSphere(at, SleepSpacing, _near, GameLayers.Mask(GameLayers.Civilians));
        for (int i = 0; i < _near.Count; i++)
        {
            SceneObject other = _near[i].Owner;
            CiviliansAI? sleeper = other.GetComponentInParent<CiviliansAI>();
            if (other == obj || sleeper == null || sleeper == self || sleeper.isDead || sleeper.Enabled)
            {
                continue;
            }

            return true;
        }

        return false;
    }

    /// <summary>When the detector takes over (the player placed, back on foot), the people already around walk.</summary>
    protected override void OnFixedUpdate()
    {
        bool acting = detector != null && detector.IsActing;
        if (acting && !_wasActing)
        {
            for (int i = _inside.Count - 1; i >= 0; i--)
            {
                SceneObject obj = _inside[i];
                if (obj == null || !obj.ActiveInHierarchy)
                {
                    _inside.RemoveAt(i);
                    continue;
                }

                detector!.WakeCivilian(obj);
            }
        }

        _wasActing = acting;
        if (_leaving.Count > 0)
        {
            SendToSleepWhenClear();
        }
    }
}
