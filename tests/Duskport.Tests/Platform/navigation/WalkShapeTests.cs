/*
 * Checks the height range a walk shape reports over a ground point (x, z): whether the vertical
 * column there meets the shape, and at which bottom and top. The name in a data row both labels
 * the case and picks the shape, since ShapeFor matches on its first word. The theory builds that
 * shape, queries it once and compares the result, using a formula of its own for the tilted box.
 */
using System.Numerics;
using Duskport.Platform.Navigation;

namespace Duskport.Tests.Platform.Navigation;

public class WalkShapeTests
{
    /// <summary>
    /// The margin is taken off the sideways distance: for the unit sphere, 1.2 - 0.5 leaves 0.7,
    /// and sqrt(1 - 0.49) = 0.7141. The yawed box is a diamond reaching 1.414 along x, so 1.35 hits
    /// while (0.95, 0.95) misses.
    /// </summary>
    public static TheoryData<string, float, float, float, bool, float, float> Columns => new()
    {
        // name, x, z, margin, hits, bottom, top
        { "box centre", 0f, 0f, 0f, true, 0f, 2f },
        { "box outside", 1.2f, 0f, 0f, false, 0f, 0f },
        { "box outside but within margin", 1.2f, 0f, 0.3f, true, 0f, 2f },
        { "yawed box corner now outside", 0.95f, 0.95f, 0f, false, 0f, 0f },
        { "yawed box reaches further along x", 1.35f, 0f, 0f, true, 0f, 2f },
        { "ramp box top rises along x", 0.5f, 0f, 0f, true, 0f, 0f },
        { "sphere centre", 0f, 0f, 0f, true, -1f, 1f },
        { "sphere within side margin", 1.2f, 0f, 0.5f, true, -0.7141f, 0.7141f },
        { "standing capsule", 0f, 0f, 0f, true, 0f, 3f },
        { "standing capsule off its axis", 0.3f, 0f, 0f, true, 0.1f, 2.9f },
        { "lying capsule middle", 0f, 2f, 0f, true, 0.5f, 1.5f },
        { "lying capsule past its end", 0f, 6f, 0f, false, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Columns))]
    public void TryGetColumnSpan_ReturnsVerticalExtent_ForEachShapeKind(string name, float x, float z, float margin,
        bool hits, float bottom, float top)
    {
        var shape = ShapeFor(name);
        bool hit = shape.TryGetColumnSpan(x, z, margin, out float b, out float t);
        Assert.Equal(hits, hit);
        if (!hits)
        {
            // On a miss the bottom and top are not compared.
            return;
        }
        if (name.StartsWith("ramp", StringComparison.Ordinal))
        {
            // A box tilted 30° about z: its slab's centre line rises by tan 30° per metre along x.
            Assert.Equal(MathF.Tan(MathF.PI / 6f) * 0.5f, (b + t) * 0.5f, 3);
            // The slab is 0.2 thick across its tilt, so a vertical cut through it is longer: 0.2 /
            // cos 30° = 0.231.
            Assert.Equal(1f / MathF.Cos(MathF.PI / 6f) * 0.2f, t - b, 3);
            return;
        }
        Assert.Equal(bottom, b, 3);
        Assert.Equal(top, t, 3);
    }

    private static WalkShape ShapeFor(string name)
    {
        if (name.StartsWith("yawed", StringComparison.Ordinal))
        {
            return WalkShape.Box(new Vector3(0f, 1f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f),
                new Vector3(1f, 1f, 1f));
        }
        if (name.StartsWith("ramp", StringComparison.Ordinal))
        {
            return WalkShape.Box(Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 6f),
                new Vector3(2f, 0.1f, 1f));
        }
        if (name.StartsWith("box", StringComparison.Ordinal))
        {
            return WalkShape.Box(new Vector3(0f, 1f, 0f), Quaternion.Identity, new Vector3(1f, 1f, 1f));
        }
        if (name.StartsWith("sphere", StringComparison.Ordinal))
        {
            return WalkShape.Sphere(Vector3.Zero, 1f);
        }
        if (name.StartsWith("standing", StringComparison.Ordinal))
        {
            return WalkShape.Capsule(new Vector3(0f, 0.5f, 0f), new Vector3(0f, 2.5f, 0f), 0.5f);
        }
        // A name with no prefix matched above lands here, so a new kind of row needs its own
        // branch. The rounded ends reach z = ±4.5, which leaves z = 6 outside.
        return WalkShape.Capsule(new Vector3(0f, 1f, -4f), new Vector3(0f, 1f, 4f), 0.5f);
    }
}
