using System.Numerics;

namespace Duskport.Game.Scenes.City;

/// <summary>A closed path of points walked or driven in order; after the last point comes the first again.</summary>
public sealed record WaypointLoop(string Name, IReadOnlyList<Vector3> Points);
