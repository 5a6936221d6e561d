using System.Numerics;
using Duskport.Game.Actors;
using Duskport.Platform.Core;
using Duskport.Platform.Physics;
using Duskport.Platform.Render;
using Duskport.Platform.Vehicles;
using static Duskport.Game.Scenes.City.DistrictLayout;

namespace Duskport.Game.Scenes.City;

/// <summary>
/// The district's road graph: closed one-way lane paths of nodes over the street grid, driving on the
/// right, round single blocks, rows, columns and the whole district, so every lane is driven both ways
/// and cars go straight on or turn at the junctions. Each junction has an approach node before its
/// crossings and an exit node after it; the four junctions round the plaza have traffic lights, signal
/// heads on poles and zebra crossings on all four arms.
/// </summary>
internal static class RoadGraph
{
    /// <summary>Distance from a junction's centre to the nodes where cars wait before it.</summary>
    public const float ApproachDistance = 10f;

    /// <summary>Distance from a junction's centre to the nodes where cars leave it.</summary>
    public const float ExitDistance = 8f;

    /// <summary>Distance from a lit junction's centre to the middle of its zebra crossings.</summary>
    public const float CrossingDistance = RoadHalfWidth + 1f;

    /// <summary>Longest straight gap between two nodes.</summary>
    public const float NodeSpacing = 18f;

    public const float LaneWidth = 3.5f;

    /// <summary>The junctions with traffic lights: the four round the plaza (avenue, street).</summary>
    public static readonly (int Avenue, int Street)[] LitJunctions = [(1, 1), (2, 1), (1, 2), (2, 2)];

    public static RoadNetwork Build(CityKit kit)
    {
        var net = new RoadNetwork(kit.Context.Create("Traffic paths").Transform);
        var lights = new JunctionLights[LitJunctions.Length];
        for (int i = 0; i < LitJunctions.Length; i++)
        {
            lights[i] = new JunctionLights(LitJunctions[i].Avenue, LitJunctions[i].Street);
        }

        int last = AvenueX.Length - 1;
        for (int c = 0; c < Columns.Length; c++)
        {
            for (int r = 0; r < Rows.Length; r++)
            {
                Loop(net, lights, "Block lane " + (c + 1) + "-" + (r + 1), c, c + 1, r, r + 1, clockwise: true);
            }
        }

        Loop(net, lights, "Outer ring clockwise", 0, last, 0, last, clockwise: true);
        Loop(net, lights, "Outer ring anticlockwise", 0, last, 0, last, clockwise: false);
        Loop(net, lights, "Plaza ring anticlockwise", 1, 2, 1, 2, clockwise: false);
        for (int r = 0; r < Rows.Length; r++)
        {
            Loop(net, lights, "Row lane " + (r + 1) + " clockwise", 0, last, r, r + 1, clockwise: true);
            Loop(net, lights, "Row lane " + (r + 1) + " anticlockwise", 0, last, r, r + 1, clockwise: false);
        }

        for (int c = 0; c < Columns.Length; c++)
        {
            Loop(net, lights, "Column lane " + (c + 1) + " clockwise", c, c + 1, 0, last, clockwise: true);
            Loop(net, lights, "Column lane " + (c + 1) + " anticlockwise", c, c + 1, 0, last, clockwise: false);
        }

        for (int i = 0; i < lights.Length; i++)
        {
            net.Lights.Add(MakeJunction(kit, net, lights[i], i * 9f));
        }

        return net;
    }

    // One closed lane path round the rectangle of junctions from avenue a0 to a1 and street s0 to s1.
    private static void Loop(RoadNetwork net, JunctionLights[] lights, string name, int a0, int a1, int s0, int s1, bool clockwise)
    {
        // Clockwise seen from above (Z north, X east): north-west, north-east, south-east, south-west.
        (int A, int S)[] corners = clockwise
            ? [(a0, s1), (a1, s1), (a1, s0), (a0, s0)]
            : [(a0, s0), (a1, s0), (a1, s1), (a0, s1)];

        // Every junction passed, in order, with the way in and the way out.
        var visits = new List<(int A, int S, Vector3 In, Vector3 Out)>();
        for (int i = 0; i < corners.Length; i++)
        {
            (int A, int S) from = corners[i];
            (int A, int S) to = corners[(i + 1) % corners.Length];
            (int A, int S) after = corners[(i + 2) % corners.Length];
            Vector3 dirIn = Direction(from, to);
            Vector3 dirOut = Direction(to, after);
            int da = Math.Sign(to.A - from.A);
            int ds = Math.Sign(to.S - from.S);
            for (int a = from.A + da, s = from.S + ds; (a, s) != to; a += da, s += ds)
            {
                visits.Add((a, s, dirIn, dirIn));
            }

            visits.Add((to.A, to.S, dirIn, dirOut));
        }

        SceneObject path = new(name, net.Root);
        path.AddComponent<TrafficPath>();
        path.AddComponent<SortPaths>();
        var nodes = new List<Node>();
        for (int v = 0; v < visits.Count; v++)
        {
            var (a, s, dirIn, dirOut) = visits[v];
            Vector3 centre = new(AvenueX[a], 0f, StreetZ[s]);
            Node approach = AddNode(path, nodes, centre - (dirIn * ApproachDistance) + (RightOf(dirIn) * LaneOffset));
            JunctionLights? lit = Find(lights, a, s);
            if (lit is not null)
            {
                approach.trafficNode = true;
                lit.Add(dirIn, approach.Transform);
            }

            if (Vector3.Dot(dirIn, dirOut) < 0.5f)
            {
                AddNode(path, nodes, centre + ((RightOf(dirIn) + RightOf(dirOut)) * LaneOffset));
            }

            Vector3 exit = centre + (dirOut * ExitDistance) + (RightOf(dirOut) * LaneOffset);
            AddNode(path, nodes, exit);

            // Straight on to the next junction's approach, a node every so often.
            var next = visits[(v + 1) % visits.Count];
            Vector3 nextApproach = new Vector3(AvenueX[next.A], 0f, StreetZ[next.S]) - (next.In * ApproachDistance) + (RightOf(next.In) * LaneOffset);
            float gap = Vector3.Distance(exit, nextApproach);
            int parts = (int)MathF.Ceiling(gap / NodeSpacing);
            for (int k = 1; k < parts; k++)
            {
                AddNode(path, nodes, Vector3.Lerp(exit, nextApproach, k / (float)parts));
            }
        }

        for (int i = 0; i < nodes.Count; i++)
        {
            Node n = nodes[i];
            n.previousNode = nodes[(i + nodes.Count - 1) % nodes.Count].Transform;
            n.nextNode = nodes[(i + 1) % nodes.Count].Transform;
            n.parentPath = name;
            n.firistNode = i == 0;
            n.lastNode = i == nodes.Count - 1;
            net.Nodes.Add(n.Transform);
        }

        net.Paths.Add(path.Transform);
    }

    private static Node AddNode(SceneObject path, List<Node> nodes, Vector3 at)
    {
        var obj = new SceneObject(path.Name + " node " + (nodes.Count + 1), path.Transform);
        obj.Transform.Position = at;
        Node node = obj.AddComponent<Node>();
        node.widthDistance = LaneWidth;
        nodes.Add(node);
        return node;
    }

    private static TrafficLight MakeJunction(CityKit kit, RoadNetwork net, JunctionLights j, float offset)
    {
        Vector3 centre = new(AvenueX[j.Avenue], 0f, StreetZ[j.Street]);
        var obj = new SceneObject("Traffic light " + (j.Avenue + 1) + "-" + (j.Street + 1), kit.Props);
        obj.Transform.Position = centre;
        TrafficLight light = obj.AddComponent<TrafficLight>();
        light.Offset = offset;
        light.FirstGroup.AddRange(j.AlongAvenue);
        light.SecondGroup.AddRange(j.AlongStreet);

        ReadOnlySpan<Vector3> ways = [Vector3.UnitZ, -Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitX];
        foreach (Vector3 way in ways)
        {
            Transform? shows = j.First(way);
            if (shows is not null)
            {
                SignalPole(kit, obj.Transform, centre, way, shows);
            }

            // A zebra on each arm: the arm reached by going this way from the centre.
            bool avenueArm = MathF.Abs(way.Z) > 0.5f;
            Vector3 middle = centre + (way * CrossingDistance);
            StreetMaker.Zebra(kit, middle.X, middle.Z, alongX: !avenueArm, halfLength: 1.3f);
            var crossing = new SceneObject("Crossing", obj.Transform);
            crossing.Transform.Position = middle;
            PedestrianCrossing pc = crossing.AddComponent<PedestrianCrossing>();
            pc.Light = light;
            pc.Group = avenueArm ? 0 : 1;
            pc.HalfExtents = avenueArm ? new Vector3(RoadHalfWidth, 1.5f, 1.4f) : new Vector3(1.4f, 1.5f, RoadHalfWidth);
            net.Crossings.Add(pc);
        }

        return light;
    }

    // A pole on the right-hand kerb just before the crossing, for traffic coming this way, its head turned to meet it.
    private static void SignalPole(CityKit kit, Transform parent, Vector3 centre, Vector3 way, Transform node)
    {
        Vector3 right = RightOf(way);
        Vector3 foot = centre - (way * (ApproachDistance - 0.5f)) + (right * (RoadHalfWidth + 0.5f)) + new Vector3(0f, KerbHeight, 0f);
        SceneObject pole = kit.Solid(parent, "Signal pole", ShapeKind.Cylinder, foot + new Vector3(0f, 1.7f, 0f), new Vector3(0.14f, 3.4f, 0.14f),
            kit.Style.MetalColor, SurfaceLayer.Metal);
        StreetFurniture.Shadow(pole);

        // The head hangs out over the lane a little, facing the cars.
        float yaw = StreetFurniture.Yaw(-way);
        Vector3 head = foot + new Vector3(0f, 3.1f, 0f) - (right * 0.35f);
        SceneObject box = kit.Detail(parent, "Signal head", ShapeKind.Box, head, new Vector3(0.34f, 1.0f, 0.26f), Color.FromHex(0x1A1C1F), yaw: yaw);
        TrafficSignal signal = box.AddComponent<TrafficSignal>();
        signal.Node = node;
        signal.Red = Lamp(kit, parent, head + new Vector3(0f, 0.3f, 0f) - (way * 0.14f));
        signal.Amber = Lamp(kit, parent, head - (way * 0.14f));
        signal.Green = Lamp(kit, parent, head - new Vector3(0f, 0.3f, 0f) - (way * 0.14f));
    }

    private static ShapeRenderer Lamp(CityKit kit, Transform parent, Vector3 at)
    {
        SceneObject lamp = kit.Detail(parent, "Signal lamp", ShapeKind.Sphere, at, new Vector3(0.22f, 0.22f, 0.08f), TrafficSignal.LampOff);
        return lamp.GetComponent<ShapeRenderer>()!;
    }

    private static JunctionLights? Find(JunctionLights[] lights, int a, int s)
    {
        for (int i = 0; i < lights.Length; i++)
        {
            if (lights[i].Avenue == a && lights[i].Street == s)
            {
                return lights[i];
            }
        }

        return null;
    }

    private static Vector3 Direction((int A, int S) from, (int A, int S) to)
        => Vector3.Normalize(new Vector3(AvenueX[to.A] - AvenueX[from.A], 0f, StreetZ[to.S] - StreetZ[from.S]));

    /// <summary>The horizontal direction on the right of travel along <paramref name="d"/>.</summary>
    public static Vector3 RightOf(Vector3 d) => new(d.Z, 0f, -d.X);

    // The approach nodes of one lit junction, by the road they come along.
    private sealed class JunctionLights(int avenue, int street)
    {
        public int Avenue { get; } = avenue;

        public int Street { get; } = street;

        public List<Transform> AlongAvenue { get; } = [];

        public List<Transform> AlongStreet { get; } = [];

        private readonly List<(Vector3 Way, Transform Node)> _byWay = [];

        public void Add(Vector3 way, Transform node)
        {
            (MathF.Abs(way.Z) > 0.5f ? AlongAvenue : AlongStreet).Add(node);
            _byWay.Add((way, node));
        }

        public Transform? First(Vector3 way)
        {
            for (int i = 0; i < _byWay.Count; i++)
            {
                if (Vector3.Dot(_byWay[i].Way, way) > 0.9f)
                {
                    return _byWay[i].Node;
                }
            }

            return null;
        }
    }
}
