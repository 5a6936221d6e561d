using System.Numerics;
using Duskport.Platform.Core;
using Duskport.Platform.Physics;

namespace Duskport.Tests;

/// <summary>The flat static floor the fixture scenes stand on: a 1 m thick box whose top is at y = 0.</summary>
internal static class FlatFloor
{
    /// <summary>Adds a floor <paramref name="width"/> metres square to the scene being built, tagged when a tag is given.</summary>
    public static SceneObject Add(string name, float width, string? tag = null)
    {
        var floor = new SceneObject(name);
        if (tag != null)
        {
            floor.Tag = tag;
        }

        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(width, 1f, width);
        return floor;
    }
}
