namespace Duskport.Game.Actors;

/// <summary>The traffic state at a path node, as its traffic light shows it.</summary>
public enum TrafficMode
{
    Go = 1,
    Wait = 2,
    Stop = 3,
}
