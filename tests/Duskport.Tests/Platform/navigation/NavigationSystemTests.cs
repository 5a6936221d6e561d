/*
 * Checks how the navigation system turns a loaded scene into a walk grid and answers position
 * queries on it. A test creates a Simulation, fills a scene through LoadFixture with the Shape
 * helper, and only then reads NavigationSystem.Current, because the grid comes from the colliders
 * of the scene loaded at that time. Results are checked by world position through WalkableAt, so
 * the tests do not depend on where the grid's origin falls.
 */
using System.Numerics;
using Duskport.Platform.Core;
using Duskport.Platform.Navigation;
using Duskport.Platform.Physics;

namespace Duskport.Tests.Platform.Navigation;

public class NavigationSystemTests
{
    private static T Shape<T>(string name, Vector3 position)
        where T : Collider, new()
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        return obj.AddComponent<T>();
    }

    private static bool WalkableAt(WalkGrid grid, float x, float z)
    {
        grid.WorldToCell(new Vector3(x, 0f, z), out int cx, out int cz);
        return grid.IsWalkable(cx, cz);
    }

    [Fact]
    public void Grid_IsBuiltFromStaticSolidColliders_Only()
    {
        using var sim = new Simulation();
        sim.LoadFixture(_ =>
        {
            Shape<BoxCollider>("ground", new Vector3(0f, -0.5f, 0f)).Size = new Vector3(30f, 1f, 30f);
            Shape<BoxCollider>("crate", new Vector3(-6f, 0.5f, 0f)).Size = Vector3.One;
            Shape<SphereCollider>("boulder", new Vector3(-3f, 0.5f, 0f)).Radius = 0.5f;
            var pole = Shape<CapsuleCollider>("pole", new Vector3(0f, 1f, 0f));
            pole.Radius = 0.2f;
            // The box is 4 long on X before the quarter turn, which lays it along Z from 7 to 11.
            // Ignoring the rotation would swap the answers at (9, 10.5) and (10.5, 9).
            var rotated = Shape<BoxCollider>("rotated", new Vector3(9f, 0.5f, 9f));
            rotated.Size = new Vector3(4f, 1f, 0.2f);
            rotated.Transform.Rotation = Rotations.Euler(0f, 90f, 0f);
            Shape<BoxCollider>("trigger", new Vector3(3f, 0.5f, 0f)).IsTrigger = true;
            Shape<BoxCollider>("off", new Vector3(6f, 0.5f, 0f)).Enabled = false;
            // The body moves, so neither its own box nor that of its child may be baked in. The
            // child's Center offset puts its box at (9, 3), clear of the parent's, so the two are
            // checked separately.
            var body = Shape<BoxCollider>("body", new Vector3(9f, 0.5f, 0f));
            body.Owner.AddComponent<RigidBody>();
            var carried = new SceneObject("carried", body.Transform);
            carried.AddComponent<BoxCollider>().Center = new Vector3(0f, 0f, 3f);
            var hidden = Shape<BoxCollider>("hidden", new Vector3(-9f, 0.5f, 0f));
            hidden.Owner.SetActive(false);
            // A walker's own collider must stay out of the grid, or the agent would stand in a
            // hole of its own making.
            var walker = Shape<SphereCollider>("walker", new Vector3(0f, 0.5f, 6f));
            walker.Owner.AddComponent<NavigationAgent>();
        });
        var grid = NavigationSystem.Current.Grid;

        Assert.False(WalkableAt(grid, -6f, 0f));
        Assert.False(WalkableAt(grid, -3f, 0f));
        Assert.False(WalkableAt(grid, 0f, 0f));
        Assert.False(WalkableAt(grid, 9f, 10.5f));
        Assert.True(WalkableAt(grid, 10.5f, 9f));
        Assert.True(WalkableAt(grid, 3f, 0f));
        Assert.True(WalkableAt(grid, 6f, 0f));
        Assert.True(WalkableAt(grid, 9f, 0f));
        Assert.True(WalkableAt(grid, 9f, 3f));
        Assert.True(WalkableAt(grid, -9f, 0f));
        Assert.True(WalkableAt(grid, 0f, 6f));
        // The ground is 1 thick and centred at -0.5, so its top, and thus the floor, is at 0.
        Assert.True(grid.TryGetFloor(new Vector3(1f, 0f, 1f), out float floor));
        Assert.Equal(0f, floor, 4);
        Assert.True(grid.Width * grid.CellSize >= 30f);
    }

    [Fact]
    public void Grid_IsBuiltAgain_ForANewScene()
    {
        using var sim = new Simulation();
        sim.LoadFixture(_ => Shape<BoxCollider>("ground", Vector3.Zero).Size = new Vector3(10f, 1f, 10f), "A");
        var first = NavigationSystem.Current.Grid;
        // Within one scene the same instance comes back, so reading Grid repeatedly does not
        // rebuild it.
        Assert.Same(first, NavigationSystem.Current.Grid);
        sim.LoadFixture(_ => Shape<BoxCollider>("ground", Vector3.Zero).Size = new Vector3(50f, 1f, 50f), "B");
        var second = NavigationSystem.Current.Grid;
        Assert.NotSame(first, second);
        // A grid kept from scene A would have been sized for ground 10 wide, so the width shows
        // that B's colliders were used.
        Assert.True(second.Width * second.CellSize >= 50f);
    }

    [Fact]
    public void SamplePosition_FindsWalkableGroundNearAPointInsideAnObstacle()
    {
        using var sim = new Simulation();
        sim.LoadFixture(_ =>
        {
            Shape<BoxCollider>("ground", new Vector3(0f, -0.5f, 0f)).Size = new Vector3(20f, 1f, 20f);
            Shape<BoxCollider>("block", new Vector3(0f, 1f, 0f)).Size = new Vector3(2f, 2f, 2f);
        });
        var nav = NavigationSystem.Current;
        Assert.True(nav.SamplePosition(new Vector3(0.8f, 1f, 0f), 2f, out var near));
        // The block's face is at x = 1, and the answer must lie at least 0.4 beyond it, leaving
        // room for the walker.
        Assert.InRange(near.X, 1.4f, 2f);
        Assert.Equal(0f, near.Y);
        // From the block's centre the nearest face is 1 away, so a reach of 0.5 finds nothing.
        Assert.False(nav.SamplePosition(new Vector3(0f, 0f, 0f), 0.5f, out _));
        // The point is 3 above the floor with a reach of only 0.5, so height does not count
        // towards the distance. X and Z are kept and Y becomes the floor.
        Assert.True(nav.SamplePosition(new Vector3(5f, 3f, 5f), 0.5f, out var same));
        Assert.Equal(new Vector3(5f, 0f, 5f), same);
    }
}
