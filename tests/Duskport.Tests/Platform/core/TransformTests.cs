/*
 * Checks the rotation helpers and the transform hierarchy: Euler conversion, facing, parenting and
 * the two change counters. The counters run in opposite directions: TreeVersion changes on a
 * transform when something in its subtree changes, while Version changes when the transform itself
 * or something above it does. Tests read a counter before and after an edit and compare only for
 * equality, so the size of a step doesn't matter.
 */
using System.Numerics;
using Duskport.Platform.Core;

namespace Duskport.Tests.Platform.Core;

public class TransformTests
{
    [Theory]
    [InlineData(0f, 90f, 0f)]
    [InlineData(30f, 45f, 10f)]
    [InlineData(350f, 200f, 5f)]
    [InlineData(80f, 10f, 300f)]
    [InlineData(0f, 0f, 175f)]
    public void Euler_RoundTrips(float x, float y, float z)
    {
        // The angles must come back in the form they were given, so 350 has to return as 350 and
        // not as -10. Comparing the quaternions as well separates a wrong rotation from the same
        // rotation written with other angles.
        Vector3 back = Rotations.ToEuler(Rotations.Euler(x, y, z));
        Quaternion a = Rotations.Euler(x, y, z);
        Quaternion b = Rotations.Euler(back);
        Assert.True(Rotations.Angle(a, b) < 0.05f, $"{back}");
        Assert.Equal(x, back.X, 0.05f);
        Assert.Equal(y, back.Y, 0.05f);
        Assert.Equal(z, back.Z, 0.05f);
    }

    [Fact]
    public void Yaw_TurnsForwardTowardsRight_AndPitchTiltsDown()
    {
        // A yaw of 90 takes +Z to +X. A pitch of 30 takes +Z to a Y of -sin 30 = -0.5, which
        // clears the -0.4 bound.
        Assert.True(Vector3.Distance(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, Rotations.Euler(0, 90, 0))) < 1e-5f);
        Assert.True(Vector3.Transform(Vector3.UnitZ, Rotations.Euler(30, 0, 0)).Y < -0.4f);
    }

    [Fact]
    public void LookAt_ThenForward_PointsAtTheTarget()
    {
        using var sim = new Simulation();
        var o = new SceneObject("eye");
        o.Transform.Position = new Vector3(1, 2, 3);
        var target = new Vector3(-4, 0, 10);
        o.Transform.LookAt(target);
        // The offset to the target is (-5, -2, 7), so the test covers yaw and pitch together.
        Vector3 expected = Vector3.Normalize(target - o.Transform.Position);
        Assert.True(Vector3.Distance(expected, o.Transform.Forward) < 1e-4f);
        Assert.True(o.Transform.Right.Y is > -1e-4f and < 1e-4f); // stays level
    }

    [Fact]
    public void SetParent_KeepsOrResetsTheWorldPlacement()
    {
        using var sim = new Simulation();
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        var child = new SceneObject("child");
        child.Transform.Position = new Vector3(0, 1, 0);

        // The parent is both moved and turned, so the child's local pose has to be recomputed for
        // its world position to stay at (0, 1, 0).
        child.Transform.SetParent(parent.Transform, worldPositionStays: true);
        Assert.True(Vector3.Distance(new Vector3(0, 1, 0), child.Transform.Position) < 1e-4f);

        // Without the argument the world placement is kept, so the child's local position is (0,
        // 1, 0) again. Joining with worldPositionStays false then reads that as an offset from the
        // parent: (10, 0, 0) plus (0, 1, 0), which the yaw leaves alone, gives (10, 1, 0).
        child.Transform.SetParent(null);
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        Assert.True(Vector3.Distance(new Vector3(10, 1, 0), child.Transform.Position) < 1e-4f);
        Assert.Equal(1, parent.Transform.ChildCount);
        parent.Transform.DetachChildren();
        Assert.Equal(0, parent.Transform.ChildCount);
        Assert.Null(child.Transform.Parent);
    }

    [Fact]
    public void TreeVersion_ChangesUpTheTreeOfWhatMoved_AndNowhereElse()
    {
        using var sim = new Simulation();
        var city = new SceneObject("city");
        var block = new SceneObject("block", city.Transform);
        var wall = new SceneObject("wall", block.Transform);
        var harbour = new SceneObject("harbour");
        int cityBefore = city.Transform.TreeVersion;
        int blockBefore = block.Transform.TreeVersion;
        int harbourBefore = harbour.Transform.TreeVersion;

        // Only the leaf is edited; the change has to climb through block to city, while harbour, a
        // separate root, stays as it was.
        wall.Transform.LocalScale = new Vector3(2, 1, 1);
        Assert.NotEqual(cityBefore, city.Transform.TreeVersion);
        Assert.NotEqual(blockBefore, block.Transform.TreeVersion);
        Assert.Equal(harbourBefore, harbour.Transform.TreeVersion);

        // Re-parenting changes both trees: the one left and the one joined.
        cityBefore = city.Transform.TreeVersion;
        harbourBefore = harbour.Transform.TreeVersion;
        // The wall isn't touched by the move below, yet its own Version must change because its
        // parent gets a new parent.
        int wallVersion = wall.Transform.Version;
        block.Transform.SetParent(harbour.Transform);
        Assert.NotEqual(cityBefore, city.Transform.TreeVersion);
        Assert.NotEqual(harbourBefore, harbour.Transform.TreeVersion);
        Assert.NotEqual(wallVersion, wall.Transform.Version);
    }

    [Fact]
    public void Version_ChangesWhenItOrAParentMoves_NotWhenAChildOrASiblingDoes()
    {
        using var sim = new Simulation();
        var root = new SceneObject("root");
        var child = new SceneObject("child", root.Transform);
        var sibling = new SceneObject("sibling", root.Transform);
        var grandchild = new SceneObject("grandchild", child.Transform);
        (int Root, int Child, int Grandchild) Read() => (root.Transform.Version, child.Transform.Version, grandchild.Transform.Version);

        var before = Read();
        // Neither edit lies on the path from child up to root, so those two versions must hold;
        // only the grandchild's own changes.
        sibling.Transform.LocalPosition = Vector3.One;
        grandchild.Transform.LocalPosition = Vector3.One;
        var after = Read();
        Assert.Equal((before.Root, before.Child), (after.Root, after.Child));
        Assert.NotEqual(before.Grandchild, after.Grandchild);

        before = after;
        root.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        after = Read();
        Assert.NotEqual(before.Root, after.Root);
        Assert.NotEqual(before.Child, after.Child);
        Assert.NotEqual(before.Grandchild, after.Grandchild);

        before = after;
        // Detaching keeps the world placement but still counts as a change for the child and what
        // hangs below it. The old parent's Version stays.
        child.Transform.SetParent(null);
        after = Read();
        Assert.Equal(before.Root, after.Root);
        Assert.NotEqual(before.Child, after.Child);
        Assert.NotEqual(before.Grandchild, after.Grandchild);
    }
}
