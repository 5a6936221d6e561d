using Duskport.Game.Scenes.City;
using Duskport.Platform.Core;
using Duskport.Platform.Vehicles;

namespace Duskport.Game.Scenes.Cast;

/// <summary>
/// Puts the city's ambient life into the game scene: the traffic manager that follows the player,
/// and its spawner with the civilian and traffic templates, every place people may step into the
/// street and every lane node a car may start on.
/// </summary>
internal static class StreetLife
{
    public static TrafficSpawner Build(SceneBuildContext context, District district)
    {
        SceneObject traffic = context.Create("Traffic");
        TrafficManager manager = traffic.AddComponent<TrafficManager>();
        traffic.AddComponent<TrafficPlayerFeed>().Manager = manager;

        SceneObject people = context.Create("Street life");
        StreetCast cast = traffic.AddComponent<StreetCast>();
        cast.PedestrianTemplate = CivilianTemplates.Build();
        cast.VehicleTemplates = TrafficTemplates.Build();
        cast.Parent = people.Transform;

        TrafficSpawner spawner = traffic.AddComponent<TrafficSpawner>();
        spawner.Cast = cast;
        AddPedestrianSpots(district, spawner.PedestrianSpots);
        spawner.VehicleSpots.AddRange(district.Traffic.Nodes);
        TrafficDriver.SetLanes(district.Traffic.Nodes);
        return spawner;
    }

    /// <summary>Every spot along the walking paths where someone may step into the street.</summary>
    public static void AddPedestrianSpots(District district, List<Transform> spots)
    {
        Transform root = district.WalkSpots;
        for (int i = 0; i < root.ChildCount; i++)
        {
            spots.Add(root.GetChild(i));
        }
    }
}
