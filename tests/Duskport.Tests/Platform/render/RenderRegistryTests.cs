/*
 * Checks that the registry lists shapes in the order they joined, drops those switched off and is
 * empty once another scene replaces theirs.
 */
using Duskport.Platform.Core;
using Duskport.Platform.Render;

namespace Duskport.Tests.Platform.Render;

public sealed class RenderRegistryTests
{
    [Fact]
    public void Shapes_KeepTheirOrder_WhenSomeLeave_AndAllLeaveWithTheirScene()
    {
        using var sim = new Simulation();
        var shapes = new ShapeRenderer[6];
        sim.LoadFixture(_ =>
        {
            var root = new SceneObject("root");
            for (int i = 0; i < shapes.Length; i++)
            {
                shapes[i] = new SceneObject("shape " + i, root.Transform).AddComponent<ShapeRenderer>();
            }
        });

        shapes[1].Enabled = false;
        shapes[4].Owner.SetActive(false);
        shapes[1].Enabled = true;

        // Shapes 1 and 4 leave and the rest close up in order; 1 returns at the end, not in its
        // old place.
        Assert.Equal([shapes[0], shapes[2], shapes[3], shapes[5], shapes[1]], RenderRegistry.Current.Shapes);

        sim.LoadFixture(_ => { }, "Empty");
        Assert.Empty(RenderRegistry.Current.Shapes);
    }
}
