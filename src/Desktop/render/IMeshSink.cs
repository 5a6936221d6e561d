using System.Numerics;

namespace Duskport.Desktop.Render;

/// <summary>Takes unit meshes placed in the world: a batch of merged triangles or a list of instances.</summary>
internal interface IMeshSink
{
    /// <summary>Adds a unit mesh scaled, rotated (a rotation matrix) and moved into place, in one colour.</summary>
    void AddMesh(UnitMesh mesh, Vector3 position, in Matrix4x4 rotation, Vector3 scale, Rgba color, bool lit = true);
}
