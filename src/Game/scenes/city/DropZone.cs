using System.Numerics;

namespace Duskport.Game.Scenes.City;

/// <summary>A disc of open ground, clear up to the sky, where parachutes can come down; the centre lies on the surface.</summary>
public readonly record struct DropZone(string Name, Vector3 Centre, float Radius);
