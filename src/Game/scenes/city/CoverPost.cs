using System.Numerics;
using Duskport.Platform.Core;

namespace Duskport.Game.Scenes.City;

/// <summary>
/// A place for a guard behind chest-high cover: the cover lies just ahead along <see cref="Facing"/>,
/// so a gunman posted here looks and shoots over it. <see cref="Area"/> groups posts by part of town.
/// </summary>
public readonly record struct CoverPost(string Area, Vector3 Position, Vector3 Facing)
{
    public Quaternion Rotation => Rotations.LookRotation(Facing);
}
