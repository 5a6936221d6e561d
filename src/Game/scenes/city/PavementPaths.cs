using System.Numerics;
using Duskport.Game.Actors;
using Duskport.Game.Shared;
using Duskport.Platform.Core;
using Duskport.Platform.Physics;
using static Duskport.Game.Scenes.City.DistrictLayout;

namespace Duskport.Game.Scenes.City;

/// <summary>
/// The paths people walk: every sidewalk loop of the district, and a walk round each lit junction
/// over its four zebra crossings. A path's points are its children, each a small "waypoint" trigger
/// with a name no other object has. A path closes on itself: its last point is where its walk began
/// and its first point lies just beyond, so a walker who reaches the end steps on into the first
/// point and goes round again. Along the paths lie the spots where people may step into the street.
/// </summary>
internal static class PavementPaths
{
    public const float TriggerRadius = 0.45f;

    /// <summary>How far the first point lies beyond the last, along the first leg.</summary>
    public const float LeadIn = 0.6f;

    /// <summary>Points of different paths keep at least this far apart, so walkers rarely brush another path's points.</summary>
    public const float Separation = 1.2f;

    /// <summary>Distance of a junction walk's corners from the junction's centre, on both axes.</summary>
    public const float JunctionCorner = RoadHalfWidth + 1f;

    /// <summary>Distance between the places along a path where people may step into the street.</summary>
    public const float SpotSpacing = 6f;

    /// <summary>Builds the paths under "Pavement paths" and returns them; the spots go under <paramref name="spotsRoot"/>.</summary>
    public static List<Transform> Build(SceneBuildContext context, IReadOnlyList<WaypointLoop> walks, IReadOnlyList<(int Avenue, int Street)> junctions, out Transform spotsRoot)
    {
        SceneObject group = context.Create("Pavement paths");
        group.AddComponent<SortWays>();
        var paths = new List<Transform>();
        var taken = new List<Vector3>();
        SceneObject spots = context.Create("Walk spots");
        spotsRoot = spots.Transform;
        float y = KerbHeight;
        for (int i = 0; i < junctions.Count; i++)
        {
            (int a, int s) = junctions[i];
            var c = new Vector3(AvenueX[a], y, StreetZ[s]);
            float d = JunctionCorner;
            Add(group.Transform, spots, paths, taken, "Junction walk " + (a + 1) + "-" + (s + 1),
                [c + new Vector3(-d, 0f, d), c + new Vector3(d, 0f, d), c + new Vector3(d, 0f, -d), c + new Vector3(-d, 0f, -d)]);
        }

        for (int i = 0; i < walks.Count; i++)
        {
            Add(group.Transform, spots, paths, taken, walks[i].Name + " path", walks[i].Points);
        }

        return paths;
    }

    // Places a few metres apart along every leg but the closing one, each naming the point ahead.
    private static void Spots(SceneObject path, SceneObject spots)
    {
        Transform p = path.Transform;
        for (int i = 1; i < p.ChildCount - 1; i++)
        {
            Vector3 a = p.GetChild(i - 1).Position;
            Vector3 b = p.GetChild(i).Position;
            int parts = Math.Max(1, (int)(Vector3.Distance(a, b) / SpotSpacing));
            for (int k = 0; k < parts; k++)
            {
                var spot = new SceneObject(path.Name + " spot " + i + "." + k, spots.Transform);
                spot.Transform.Position = Vector3.Lerp(a, b, (k + 0.5f) / parts);
                WalkSpot w = spot.AddComponent<WalkSpot>();
                w.Path = p;
                w.NextPoint = i;
            }
        }
    }

    private static void Add(Transform group, SceneObject spots, List<Transform> paths, List<Vector3> taken, string name, IReadOnlyList<Vector3> loop)
    {
        // Keep each place once, and none too near another path's points.
        var points = new List<Vector3>();
        for (int i = 0; i < loop.Count; i++)
        {
            if (!Near(taken, loop[i], Separation) && !Near(points, loop[i], Separation))
            {
                points.Add(loop[i]);
            }
        }

        if (points.Count < 3)
        {
            return;
        }

        var path = new SceneObject(name, group);
        Vector3 first = points[0] + (Flat(points[1] - points[0]) * LeadIn);
        Point(path, 1, first);
        for (int i = 1; i < points.Count; i++)
        {
            Point(path, i + 1, points[i]);
        }

        Point(path, points.Count + 1, points[0]);
        Spots(path, spots);
        taken.AddRange(points);
        taken.Add(first);
        paths.Add(path.Transform);
    }

    /// <summary>One walking-path point: a small "waypoint" trigger at the given place, named after its path and number.</summary>
    public static void Point(SceneObject path, int number, Vector3 at)
    {
        var point = new SceneObject(path.Name + " point " + number, path.Transform) { Tag = GameTags.Waypoint, Layer = GameLayers.IgnoreRaycast };
        point.Transform.Position = at;
        SphereCollider trigger = point.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = TriggerRadius;
        trigger.Center = new Vector3(0f, 0.6f, 0f);
    }

    private static bool Near(List<Vector3> points, Vector3 p, float distance)
    {
        for (int i = 0; i < points.Count; i++)
        {
            if (Vector3.DistanceSquared(points[i], p) < distance * distance)
            {
                return true;
            }
        }

        return false;
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() < 1e-8f ? Vector3.UnitZ : Vector3.Normalize(v);
    }
}
