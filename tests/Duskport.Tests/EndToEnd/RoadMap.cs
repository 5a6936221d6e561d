using System.Numerics;
using Duskport.Game.Actors;
using Duskport.Platform.Core;

namespace Duskport.Tests.EndToEnd;

/// <summary>
/// The district's lanes as a driver knows them, read from the traffic nodes the scene built: nodes of
/// different lane paths at the same spot are one junction point, each node's link to the next is a
/// one-way stretch of lane, and a route is the shortest way along them from where a car is to the lane
/// nearest a goal. It only reads the nodes.
/// </summary>
internal sealed class RoadMap
{
    /// <summary>Nodes closer than this are one point of the map.</summary>
    private const float MergeDistance = 1f;

    /// <summary>How far off a lane's centre a car still counts as driving in it.</summary>
    private const float InLane = 3.5f;

    private readonly List<Vector3> _points = [];
    private readonly List<List<int>> _next = [];

    private RoadMap()
    {
    }

    /// <summary>Reads every traffic node of the loaded scene.</summary>
    public static RoadMap Read()
    {
        var map = new RoadMap();
        var nodes = new List<Node>();
        EngineObject.FindObjectsOfType(nodes);
        var index = new Dictionary<Node, int>();
        foreach (Node node in nodes)
        {
            index[node] = map.PointAt(node.Transform.Position);
        }

        foreach (Node node in nodes)
        {
            Node? next = node.nextNode?.Owner.GetComponent<Node>();
            if (next != null && index.TryGetValue(next, out int to))
            {
                int from = index[node];
                if (from != to && !map._next[from].Contains(to))
                {
                    map._next[from].Add(to);
                }
            }
        }

        return map;
    }

    /// <summary>
    /// The way from a car at <paramref name="from"/> heading along <paramref name="heading"/> to the lane
    /// point nearest <paramref name="goal"/>: lane points in driving order, the last one on the goal's lane.
    /// False when no lane leads there.
    /// </summary>
    public bool Plan(Vector3 from, Vector3 heading, Vector3 goal, List<Vector3> route)
    {
        route.Clear();
        heading = Flat(heading);
        heading = heading.LengthSquared() > 1e-4f ? Vector3.Normalize(heading) : Vector3.UnitZ;
        int n = _points.Count;
        var cost = new float[n];
        var back = new int[n];
        var done = new bool[n];
        Array.Fill(cost, float.MaxValue);
        Array.Fill(back, -1);

        // The goal lies on the stretch nearest it, reached at that stretch's start.
        float nearest = float.MaxValue;
        for (int a = 0; a < n; a++)
        {
            foreach (int b in _next[a])
            {
                nearest = MathF.Min(nearest, Offset(goal, a, b, out _, out _));
            }
        }

        // Where the car can join: the end of the stretch it is driving along, or else lane points ahead of it.
        bool joined = false;
        for (int a = 0; a < n; a++)
        {
            foreach (int b in _next[a])
            {
                if (Vector3.Dot(Direction(a, b), heading) > 0.5f && Offset(from, a, b, out float along, out float length) < InLane && along > -2f && along < length)
                {
                    // Already on the goal's stretch, short of it: straight on.
                    if (Offset(goal, a, b, out float goalAlong, out _) < nearest + 1.5f && goalAlong > along + 2f)
                    {
                        route.Add(_points[a] + (Direction(a, b) * MathF.Min(goalAlong, length)));
                        return true;
                    }

                    Relax(cost, back, b, Flat(_points[b] - from).Length(), -1);
                    joined = true;
                }
            }
        }

        if (!joined)
        {
            for (int a = 0; a < n; a++)
            {
                Vector3 to = Flat(_points[a] - from);
                float d = to.Length();
                if (d < 40f && Vector3.Dot(to, heading) > d * 0.3f)
                {
                    // Points behind a turn cost more: the car has to swing round to them.
                    Relax(cost, back, a, d * 1.5f, -1);
                    joined = true;
                }
            }
        }

        if (!joined)
        {
            return false;
        }

        var tail = new float[n];
        Array.Fill(tail, float.MaxValue);
        for (int a = 0; a < n; a++)
        {
            foreach (int b in _next[a])
            {
                if (Offset(goal, a, b, out float along, out _) < nearest + 1.5f)
                {
                    tail[a] = MathF.Min(tail[a], MathF.Max(along, 0f));
                }
            }
        }

        int end = -1;
        float best = float.MaxValue;
        for (int round = 0; round < n; round++)
        {
            int u = -1;
            for (int i = 0; i < n; i++)
            {
                if (!done[i] && cost[i] < float.MaxValue && (u < 0 || cost[i] < cost[u]))
                {
                    u = i;
                }
            }

            if (u < 0 || cost[u] >= best)
            {
                break;
            }

            done[u] = true;
            if (tail[u] < float.MaxValue && cost[u] + tail[u] < best)
            {
                best = cost[u] + tail[u];
                end = u;
            }

            foreach (int v in _next[u])
            {
                Relax(cost, back, v, cost[u] + Flat(_points[v] - _points[u]).Length(), u);
            }
        }

        if (end < 0)
        {
            return false;
        }

        for (int p = end; p >= 0; p = back[p])
        {
            route.Add(_points[p]);
        }

        route.Reverse();
        route.Add(ClosestOnLane(goal, end));
        return true;
    }

    private static void Relax(float[] cost, int[] back, int to, float value, int via)
    {
        if (value < cost[to])
        {
            cost[to] = value;
            back[to] = via;
        }
    }

    // The point on the stretches leaving this lane point that is closest to the goal.
    private Vector3 ClosestOnLane(Vector3 goal, int from)
    {
        Vector3 best = _points[from];
        float bestOffset = float.MaxValue;
        foreach (int b in _next[from])
        {
            float offset = Offset(goal, from, b, out float along, out float length);
            if (offset < bestOffset)
            {
                bestOffset = offset;
                best = _points[from] + (Direction(from, b) * Math.Clamp(along, 0f, length));
            }
        }

        return best;
    }

    private Vector3 Direction(int a, int b) => Vector3.Normalize(Flat(_points[b] - _points[a]));

    // Distance of a point from the stretch a to b (flat), and how far along it its foot lies.
    private float Offset(Vector3 p, int a, int b, out float along, out float length)
    {
        Vector3 ab = Flat(_points[b] - _points[a]);
        length = ab.Length();
        Vector3 dir = ab / MathF.Max(length, 1e-3f);
        along = Vector3.Dot(Flat(p - _points[a]), dir);
        Vector3 foot = _points[a] + (dir * Math.Clamp(along, 0f, length));
        return Flat(p - foot).Length();
    }

    private int PointAt(Vector3 at)
    {
        for (int i = 0; i < _points.Count; i++)
        {
            if (Flat(_points[i] - at).Length() < MergeDistance)
            {
                return i;
            }
        }

        _points.Add(Flat(at));
        _next.Add([]);
        return _points.Count - 1;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
