/*
 * Checks how a NavObstacle closes and reopens cells of the navigation grid. The first class moves
 * and switches obstacles by hand, and after a move it calls UpdateObstacles itself instead of
 * running a frame. It then reads the result through IsOpenAt, CarvedCellCount or the footprint.
 * The second class lets physics drop a body and relies on ordinary frames to carve where it lands.
 * NavWorld supplies the road, with its top at y = 0 and an agent radius of 0.4 m.
 */
using System.Numerics;
using Inkguard.Engine.Navigation;
using Inkguard.Engine.Physics;

namespace Inkguard.Engine.Tests.Navigation;

public class ObstacleTests
{
    [Fact]
    public void Moving_an_obstacle_frees_the_cells_it_left_and_takes_the_new_ones()
    {
        using var w = new NavWorld();
        var block = w.Obstacle(0, 10);
        var before = new Vector3(0, 0, 10);
        var after = new Vector3(3, 0, 15);
        Assert.False(w.IsOpenAt(before));

        block.Transform.Position = new Vector3(3, 0.5f, 15);
        // Setting the position is followed by an explicit update, which stands in for a frame
        // here.
        w.Nav.UpdateObstacles();
        Assert.True(w.IsOpenAt(before));
        Assert.False(w.IsOpenAt(after));
        // Footprint 1 m grown by 0.4 m on each side: about 1.8 m square of cells.
        Assert.InRange(block.CarvedCellCount, 36, 64);
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    public void An_obstacle_frees_its_cells_when_it_stops_carving(string how)
    {
        using var w = new NavWorld();
        var block = w.Obstacle(0, 10);
        var at = new Vector3(0, 0, 10);
        // The block already carves once it is added, with no frame or update call in between.
        Assert.False(w.IsOpenAt(at));
        switch (how)
        {
            case "disable": block.Enabled = false; break;
            case "deactivate": block.GameObject.SetActive(false); break;
            // Destroying needs a frame to take effect, while disabling and deactivating free the
            // cells at once.
            default: block.GameObject.Destroy(); w.Frames(1); break;
        }
        Assert.True(w.IsOpenAt(at));
        // A destroyed block cannot be switched on again, so the second half is for the other two
        // cases.
        if (how == "destroy") return;
        block.Enabled = true;
        block.GameObject.SetActive(true);
        Assert.False(w.IsOpenAt(at));
    }

    [Fact]
    public void A_cell_under_two_obstacles_opens_only_when_neither_covers_it()
    {
        using var w = new NavWorld();
        var a = w.Obstacle(0, 10);
        var b = w.Obstacle(0.5f, 10);
        // Grown by 0.4 m, a covers x from −0.9 to 0.9 and b from −0.4 to 1.4. So 0.25 lies under
        // both, and −0.6 under a alone.
        var shared = new Vector3(0.25f, 0, 10);
        var onlyA = new Vector3(-0.6f, 0, 10);

        a.Enabled = false;
        Assert.False(w.IsOpenAt(shared));
        Assert.True(w.IsOpenAt(onlyA));
        b.Transform.Position = new Vector3(4, 0.5f, 30);
        w.Nav.UpdateObstacles();
        Assert.True(w.IsOpenAt(shared));
    }

    [Theory]
    [InlineData(NavObstacleShape.Box, 0, 0.85f, 0, true)]        // 1 m box: face at 0.5, grown by 0.4
    [InlineData(NavObstacleShape.Box, 0, 0.95f, 0, false)]
    [InlineData(NavObstacleShape.Box, 0, 0.78f, 0.78f, true)]    // the corner is rounded by the radius
    [InlineData(NavObstacleShape.Box, 0, 0.8f, 0.8f, false)]
    [InlineData(NavObstacleShape.Box, 45, 1.05f, 0, true)]       // turned, its corner points along X (0.71 m)
    [InlineData(NavObstacleShape.Box, 45, 1.15f, 0, false)]
    [InlineData(NavObstacleShape.Cylinder, 45, 0.85f, 0, true)]  // a cylinder stays upright and round
    [InlineData(NavObstacleShape.Cylinder, 45, 0.62f, 0.62f, true)]
    [InlineData(NavObstacleShape.Cylinder, 0, 0.66f, 0.66f, false)]
    public void The_footprint_is_the_shape_seen_from_above_grown_by_the_radius(NavObstacleShape shape, float yaw, float x, float z, bool covered)
    {
        using var w = new NavWorld();
        var o = w.Obstacle(0, 10, yaw: yaw);
        o.Shape = shape;
        var footprint = o.Footprint(0.4f);
        // Asks the shape itself, not the grid, so cell size plays no part. The point (0.78, 0.78)
        // is 0.28 m past the box corner on each axis, 0.396 m away and covered; at 0.8 it is 0.424
        // m away and outside. The cylinder reaches 0.9 m: (0.62, 0.62) is 0.877 m out, (0.66,
        // 0.66) is 0.933 m.
        Assert.Equal(covered, footprint.Covers(x, 10 + z));
    }

    [Fact]
    public void A_body_high_above_the_ground_carves_only_once_it_comes_down()
    {
        using var w = new NavWorld();
        var body = w.Obstacle(0, 10);
        // The box is 1 m tall, so its bottom is at 3.5 here and at 1.3 after the second move.
        body.Transform.Position = new Vector3(0, 4, 10);
        w.Nav.UpdateObstacles();
        Assert.True(w.IsOpenAt(new Vector3(0, 0, 10)));
        Assert.Equal(0, body.CarvedCellCount);

        body.Transform.Position = new Vector3(0, 1.8f, 10);   // its bottom now below an agent's height
        w.Nav.UpdateObstacles();
        Assert.False(w.IsOpenAt(new Vector3(0, 0, 10)));
    }
}

public class FallingObstacleTests
{
    [Fact]
    public void A_dropped_body_carves_where_it_lands_and_paths_then_go_round_it()
    {
        using var w = new NavWorld();
        // The road is the one surface source in this world. It needs a collider for the falling
        // body to land on.
        w.Runtime.FindObjectsOfType<NavSurfaceSource>()[0].GameObject.AddComponent<BoxCollider>();
        // A stroke across most of the road: a root body with one long element under it, let go 3 m up.
        var root = w.Runtime.CreateObject("Drawn");
        root.Transform.Position = new Vector3(-1, 3, 20);
        var body = root.AddComponent<Rigidbody>();
        // Leaves only the vertical movement free, so the body lands level and at the X and Z it
        // was dropped from.
        body.Constraints = RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotation;
        var element = w.Runtime.CreateObject("DrawnElement", root.Transform);
        element.Transform.LocalScale = new Vector3(8, 0.5f, 0.5f);
        element.AddComponent<BoxCollider>();
        var obstacle = element.AddComponent<NavObstacle>();
        obstacle.Enabled = false;

        w.Frames(9);                       // 0.15 s after the release its carving switches on, still in the air
        obstacle.Enabled = true;
        w.Nav.UpdateObstacles();
        // Enabled but too high: the obstacle carves nothing until it comes down.
        Assert.Equal(0, obstacle.CarvedCellCount);

        w.Frames(90);
        // The element is 0.5 m thick, so at rest on the road its centre is at 0.25.
        Assert.Equal(0.25f, element.Transform.Position.Y, 0.05f);
        // No update call comes before this: the frames themselves carved the cells.
        Assert.False(w.IsOpenAt(new Vector3(0, 0, 20)));
        // The element spans x from −5 to 3, which grows to 3.4 with the radius. The only way past
        // is the strip between there and the road's right edge at 5.
        var path = w.Path(new Vector3(-3, 0, 10), new Vector3(-3, 0, 30));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.True(path.Corners.ToArray().Any(c => c.X > 3.4f), "goes round the open end at x > 3");
    }
}
