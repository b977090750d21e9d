/*
 * Checks how transforms combine local values into world poses, and how writes to a world position
 * are turned back into local ones. The tests build small parent-child chains, edit one level and
 * compare the result below it with values worked out by hand. They also cover reparenting, sibling
 * order, Euler angles and the change stamp, by which a reader can tell that something at or above
 * a transform was edited.
 */
using System.Numerics;
using Inkguard.Engine.Core;

namespace Inkguard.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares by distance, since rotations leave small rounding errors that an exact comparison
    /// would reject.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void World_pose_composes_parent_scale_rotation_and_position()
    {
        using var rt = new Runtime(new Logging.Log(console: false));
        var parent = rt.CreateObject("parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = MathEx.Euler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = rt.CreateObject("child", parent).Transform;
        child.LocalPosition = new Vector3(0, 0, 1);

        // Yaw 90 turns forward (+Z) into +X; scale 2 doubles the offset.
        Near(new Vector3(12, 0, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);
        Near(-Vector3.UnitZ, child.Right);
        Near(new Vector3(2, 2, 2), child.LossyScale);
        Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(child.Position));

        // Moving the parent moves the child; setting the child's world position writes local.
        parent.Position = Vector3.Zero;
        // The child's local (0,0,1) is untouched: turned to +X and doubled, it now counts from the
        // origin.
        Near(new Vector3(2, 0, 0), child.Position);
        child.Position = new Vector3(0, 4, 0);
        // World height 4 is divided by the parent's scale of 2; the yaw leaves Y alone.
        Near(new Vector3(0, 2, 0), child.LocalPosition);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_world_pose_only_when_asked(bool worldPositionStays)
    {
        using var rt = new Runtime(new Logging.Log(console: false));
        var a = rt.CreateObject("a").Transform;
        a.Position = new Vector3(5, 0, 0);
        a.Rotation = MathEx.Euler(0, 45, 0);
        var b = rt.CreateObject("b").Transform;
        b.Position = new Vector3(1, 2, 3);

        // With false, b keeps its local (1,2,3), which is then read in the space of a. Because a
        // is both moved and turned, the two cases end in different places.
        b.SetParent(a, worldPositionStays);

        Assert.Same(a, b.Parent);
        Assert.Equal(1, a.ChildCount);
        Assert.Same(b, a.GetChild(0));
        if (worldPositionStays) Near(new Vector3(1, 2, 3), b.Position);
        else Near(a.TransformPoint(new Vector3(1, 2, 3)), b.Position);
        // b has left the scene's root list, so a is the one root.
        Assert.Single(rt.Scenes.ActiveScene.Roots);
    }

    [Fact]
    public void Sibling_index_and_euler_round_trip()
    {
        using var rt = new Runtime(new Logging.Log(console: false));
        var root = rt.CreateObject("root").Transform;
        var c0 = rt.CreateObject("c0", root).Transform;
        var c1 = rt.CreateObject("c1", root).Transform;
        var c2 = rt.CreateObject("c2", root).Transform;
        // Moving c2 to the front shifts the others back by one, so c1 goes from index 1 to 2.
        c2.SetSiblingIndex(0);
        Assert.Equal(new[] { "c2", "c0", "c1" }, Enumerable.Range(0, 3).Select(i => root.GetChild(i).Name));
        Assert.Equal(2, c1.GetSiblingIndex());
        Assert.Same(c1, root.Find("c1"));

        var euler = new Vector3(30, 120, 10);
        // The distance is in degrees here, hence the wider tolerance.
        Near(euler, MathEx.ToEuler(MathEx.Euler(euler)), 1e-2f);
        // c0 is a child of root, so this would close a loop in the hierarchy.
        Assert.Throws<InvalidOperationException>(() => root.SetParent(c0));
    }

    [Fact]
    public void A_turned_child_of_a_stretched_parent_places_its_own_children_through_both()
    {
        using var rt = new Runtime(new Logging.Log(console: false));
        var stretched = rt.CreateObject("stretched").Transform;
        stretched.LocalPosition = new Vector3(1, 2, 3);
        stretched.LocalScale = new Vector3(2, 1, 1);
        var turned = rt.CreateObject("turned", stretched).Transform;
        turned.LocalPosition = new Vector3(1, 0, 0);
        turned.LocalRotation = MathEx.Euler(0, 90, 0);
        var leaf = rt.CreateObject("leaf", turned).Transform;
        leaf.LocalPosition = new Vector3(0, 0, 1);

        // The leaf's offset is turned first (forward becomes +X), then stretched along the parent's X.
        var inTurnedsParent = turned.LocalPosition + Vector3.Transform(leaf.LocalPosition, turned.LocalRotation);
        Near(stretched.TransformPoint(inTurnedsParent), leaf.Position);
        // By numbers: (0,0,1) turns into (1,0,0), the local position makes it (2,0,0), the stretch
        // (4,0,0), and the parent's position (5,2,3).
        Near(new Vector3(5, 2, 3), leaf.Position);

        // The write has to undo both levels in reverse: minus (1,2,3) gives (-1,3,0), halving X
        // gives (-0.5,3,0), minus (1,0,0) gives (-1.5,3,0), and turning back gives a local
        // (0,3,-1.5). The point inverse and the matrix must agree with it.
        leaf.Position = new Vector3(0, 5, 3);
        Near(new Vector3(0, 5, 3), leaf.Position);
        Near(leaf.LocalPosition, turned.InverseTransformPoint(new Vector3(0, 5, 3)));
        Near(new Vector3(0, 5, 3), Vector3.Transform(Vector3.Zero, leaf.LocalToWorldMatrix));
    }

    [Fact]
    public void Every_edit_above_a_transform_changes_its_stamp_and_pose_whatever_was_read_between()
    {
        using var rt = new Runtime(new Logging.Log(console: false));
        var root = rt.CreateObject("root").Transform;
        var middle = rt.CreateObject("middle", root).Transform;
        var leaf = rt.CreateObject("leaf", middle).Transform;
        leaf.LocalPosition = new Vector3(0, 0, 1);

        // Only the stamp read between two edits of the root (as physics records what it has seen).
        root.LocalPosition = new Vector3(1, 0, 0);
        // The pose stays unread here, so a stamp that moved on only after a pose read would miss
        // the second edit.
        long seen = leaf.ChangeStamp;
        root.LocalPosition = new Vector3(2, 0, 0);
        Assert.NotEqual(seen, leaf.ChangeStamp);
        Near(new Vector3(2, 0, 1), leaf.Position);

        // Nothing read between an edit of the middle and one of the root: both show below.
        seen = leaf.ChangeStamp;
        long middleSeen = middle.ChangeStamp;
        middle.LocalPosition = new Vector3(0, 1, 0);
        root.LocalPosition = new Vector3(3, 0, 0);
        Assert.NotEqual(seen, leaf.ChangeStamp);
        Assert.NotEqual(middleSeen, middle.ChangeStamp);
        // One part from each level: X 3 from the root, Y 1 from the middle, Z 1 from the leaf.
        Near(new Vector3(3, 1, 1), leaf.Position);

        // A read of the leaf's pose alone between two edits of the root.
        Near(new Vector3(3, 1, 1), leaf.Position);
        seen = leaf.ChangeStamp;
        root.Rotation = MathEx.Euler(0, 90, 0);
        root.LocalPosition = new Vector3(4, 0, 0);
        Assert.NotEqual(seen, leaf.ChangeStamp);
        // The yaw turns the offset (0,1,1) below the root into (1,1,0), which is added to (4,0,0).
        Near(new Vector3(5, 1, 0), leaf.Position);
        seen = leaf.ChangeStamp;
        // Reading alone must not change the stamp, or a reader would see an edit each time it
        // looked.
        Assert.Equal(seen, leaf.ChangeStamp);
    }
}
