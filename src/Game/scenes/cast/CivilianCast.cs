using System.Numerics;
using Duskport.Game.Actors;
using Duskport.Platform.Core;
using Duskport.Platform.Vehicles;

namespace Duskport.Game.Scenes.Cast;

/// <summary>
/// Makes the people (and, once the traffic cars exist, the vehicles) the traffic spawner asks for:
/// a dressed copy of the civilian template set to walk the path of the point it starts at.
/// </summary>
public sealed class CivilianCast : Behaviour, ITrafficCast
{
    public SceneObject? PedestrianTemplate;

    /// <summary>Where spawned people are kept in the scene.</summary>
    public Transform? Parent;

    public SceneObject? SpawnPedestrian(Transform spot)
    {
        Transform? path = spot.Parent;
        if (PedestrianTemplate == null || path == null)
        {
            return null;
        }

        int index = spot.GetSiblingIndex();
        Vector3 way = index + 1 < path.ChildCount ? path.GetChild(index + 1).Position - spot.Position : Vector3.UnitZ;
        way.Y = 0f;
        Quaternion facing = way.LengthSquared() > 1e-6f ? Rotations.LookRotation(Vector3.Normalize(way)) : Quaternion.Identity;
        SceneObject person = Instantiate(PedestrianTemplate, spot.Position, facing, Parent);
        CiviliansAI? civilian = person.GetComponent<CiviliansAI>();
        if (civilian != null)
        {
            civilian.path = path;
            civilian.startingPoint = index;
        }

        CivilianTemplates.Dress(person);
        return person;
    }

    public SceneObject? SpawnVehicle(Transform node) => null;
}
