/*
 * Holds a ready-made mesh for each kind of part, built by MeshFactory in the field initialisers
 * when Shared is created. Use Shared, since another instance would build the whole set again.
 */
namespace Duskport.Desktop.Render;

/// <summary>The shared unit meshes, built once.</summary>
internal sealed class Meshes
{
    public readonly UnitMesh Box = MeshFactory.Box();
    public readonly UnitMesh Sphere = MeshFactory.Sphere(16, 10);
    /// <summary>
    /// Coarser than Sphere: 77 vertices against 187.
    /// </summary>
    public readonly UnitMesh SmallSphere = MeshFactory.Sphere(10, 6);
    public readonly UnitMesh Hemisphere = MeshFactory.Hemisphere(12, 4);
    public readonly UnitMesh Cylinder = MeshFactory.Cylinder(16);
    public readonly UnitMesh WideCylinder = MeshFactory.Cylinder(56);
    public readonly UnitMesh Tube = MeshFactory.Cylinder(16, caps: false);
    public readonly UnitMesh Limb = MeshFactory.Cylinder(10, caps: false);
    public readonly UnitMesh LimbCap = MeshFactory.Hemisphere(10, 3);
    public readonly UnitMesh Wheel = MeshFactory.Cylinder(14);
    public readonly UnitMesh Disc = MeshFactory.Disc(16);
    public readonly UnitMesh Quad = MeshFactory.Quad();
    public readonly UnitMesh Torso = MeshFactory.TaperedBox(1.12f, 1.05f);
    /// <summary>
    /// The top is narrower, more so in z, and sits 0.05 towards -z.
    /// </summary>
    public readonly UnitMesh Cabin = MeshFactory.TaperedBox(0.92f, 0.62f, -0.05f);
    public readonly UnitMesh Hood = MeshFactory.TaperedBox(0.96f, 0.9f);

    public static Meshes Shared { get; } = new();
}
