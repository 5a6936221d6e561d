using Duskport.Game.Shared;
using Duskport.Platform.Core;
using Duskport.Platform.Physics;

namespace Duskport.Game.Player;

/// <summary>
/// The wide trigger around the player's character or driven vehicle inside which civilians walk. It is
/// its own kinematic body, so its contacts reach only this component (a pick-up point or a note bundle
/// 20 m away must not count as reached); it hands civilians coming and going to the trigger detector.
/// </summary>
public sealed class CivilianWakeZone : Behaviour
{
    /// <summary>Radius of the zone a detector makes for itself when its object has none.</summary>
    public const float DefaultRadius = 24f;

    public const string ObjectName = "Civilian wake zone";

    /// <summary>The detector this zone reports to: the one on its parent's object.</summary>
    public TagDetector? detector;

    /// <summary>Makes a zone as a child of the detector's object.</summary>
    public static CivilianWakeZone Make(TagDetector owner, float radius = DefaultRadius)
    {
        var zone = new SceneObject(ObjectName, owner.Transform) { Layer = GameLayers.IgnoreRaycast };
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

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Owner.Layer == GameLayers.Civilians && detector != null && detector.IsActing)
        {
            detector.WakeCivilian(other.Owner);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Owner.Layer == GameLayers.Civilians && detector != null)
        {
            detector.StopCivilian(other.Owner);
        }
    }
}
