using System.Numerics;
using Duskport.Game.Actors;
using Duskport.Game.Scenes.Cast;
using Duskport.Platform.Core;
using Duskport.Platform.Physics;
using Duskport.Platform.Vehicles;

namespace Duskport.Tests.Platform.Vehicles;

/// <summary>
/// Straight one-way lanes of nodes on a wide floor, a traffic manager, an optional traffic light over
/// one node of the first lane, and traffic cars from the game's builder with their drivers.
/// </summary>
internal sealed class LaneRig
{
    public const float Spacing = 20f;

    public TrafficManager Traffic = null!;
    public TrafficLight? Light;
    public List<List<Node>> Lanes = [];
    public List<TrafficDriver> Drivers = [];

    /// <summary>
    /// Builds lanes from their start points and directions, <paramref name="nodes"/> nodes each; a light
    /// governs node <paramref name="litNode"/> of lane 0 when it is not negative.
    /// </summary>
    public static LaneRig Build(Simulation sim, (Vector3 Start, Vector3 Way)[] lanes, int nodes = 12, int litNode = -1, float lightOffset = 0f, Action<LaneRig>? extra = null)
    {
        var rig = new LaneRig();
        sim.LoadFixture(_ =>
        {
            FlatFloor.Add("Floor", 1000f);
            rig.Traffic = new SceneObject("Traffic").AddComponent<TrafficManager>();

            for (int l = 0; l < lanes.Length; l++)
            {
                var path = new SceneObject("Lane " + l);
                path.AddComponent<TrafficPath>();
                var list = new List<Node>();
                for (int i = 0; i < nodes; i++)
                {
                    var o = new SceneObject("Lane " + l + " node " + i, path.Transform);
                    o.Transform.Position = lanes[l].Start + (lanes[l].Way * (i * Spacing));
                    list.Add(o.AddComponent<Node>());
                }

                for (int i = 0; i < nodes; i++)
                {
                    list[i].previousNode = i > 0 ? list[i - 1].Transform : null;
                    list[i].nextNode = i + 1 < nodes ? list[i + 1].Transform : null;
                    list[i].parentPath = path.Name;
                }

                rig.Lanes.Add(list);
            }

            if (litNode >= 0)
            {
                rig.Light = new SceneObject("Light").AddComponent<TrafficLight>();
                rig.Light.GreenTime = 10f;
                rig.Light.AmberTime = 3f;
                rig.Light.ClearTime = 1f;
                rig.Light.Offset = lightOffset;
                rig.Lanes[0][litNode].trafficNode = true;
                rig.Light.FirstGroup.Add(rig.Lanes[0][litNode].Transform);
            }

            extra?.Invoke(rig);
        });
        return rig;
    }

    /// <summary>A traffic car on a lane, standing at a node and driving on to the next.</summary>
    public TrafficDriver AddCar(int lane, int node, float back = 0f)
    {
        Node at = Lanes[lane][node];
        Vector3 way = Vector3.Normalize(Lanes[lane][node + 1].Transform.Position - at.Transform.Position);
        SceneObject car = VehicleBuilder.Build(VehicleKind.Car, "Car " + Drivers.Count, at.Transform.Position - (way * back), Rotations.LookRotation(way), Color.White, Color.Black);
        TrafficDriver driver = car.AddComponent<TrafficDriver>();
        driver.StartAt(Lanes[lane][node + 1].Transform);
        driver.CruiseSpeed = 40f;
        Drivers.Add(driver);
        return driver;
    }

    public static float Speed(TrafficDriver d) => d.GetComponent<AIVehicle>()!.Speed;
}
