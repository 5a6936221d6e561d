using System.Numerics;
using Duskport.Platform.Core;

namespace Duskport.Platform.Vehicles;

/// <summary>
/// A marked crossing over a road: a box on the ground (its object's position, turned with it) that
/// people walking the city step onto only while it is open: always for a plain zebra, and at a
/// junction only while its light holds the traffic of the road it crosses.
/// </summary>
public sealed class PedestrianCrossing : Behaviour
{
    private static readonly List<PedestrianCrossing> Live = [];

    /// <summary>Half the crossing's size along the object's own axes; Y is generous so kerbs count.</summary>
    public Vector3 HalfExtents = new(1.6f, 1.5f, 6f);

    /// <summary>The junction's light, or null for a zebra without one.</summary>
    public TrafficLight? Light;

    /// <summary>Which of the light's groups drives over this crossing (0 or 1).</summary>
    public int Group;

    /// <summary>Crossings in play now.</summary>
    public static IReadOnlyList<PedestrianCrossing> All => Live;

    public bool IsOpen => Light == null || !Light.IsLive || Light.CrossingOpen(Group);

    public bool Contains(Vector3 point)
    {
        Vector3 local = Vector3.Transform(point - Transform.Position, Quaternion.Conjugate(Transform.Rotation));
        return MathF.Abs(local.X) <= HalfExtents.X && MathF.Abs(local.Y) <= HalfExtents.Y && MathF.Abs(local.Z) <= HalfExtents.Z;
    }

    /// <summary>The crossing that holds the point, or null.</summary>
    public static PedestrianCrossing? At(Vector3 point)
    {
        for (int i = 0; i < Live.Count; i++)
        {
            if (Live[i].Contains(point))
            {
                return Live[i];
            }
        }

        return null;
    }

    protected override void OnEnable() => Live.Add(this);

    protected override void OnDisable() => Live.Remove(this);
}
