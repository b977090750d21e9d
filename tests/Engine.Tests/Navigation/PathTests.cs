using Inkguard.Tests.Shared;
using System.Numerics;
using Inkguard.Engine.Navigation;

namespace Inkguard.Engine.Tests.Navigation;

public class PathTests
{
    [Fact]
    public void A_path_across_an_open_road_is_complete_and_straight()
    {
        using var w = new NavWorld();
        var from = new Vector3(-3, 0, 2);
        var to = new Vector3(3.3f, 0, 37);
        var path = w.Path(from, to);

        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.Equal(new[] { from, to }, path.Corners.ToArray());
        Assert.Equal(Vector3.Distance(from, to), path.Length, 3);
    }

    [Fact]
    public void A_path_goes_round_an_obstacle_without_crossing_carved_cells()
    {
        using var w = new NavWorld();
        w.Obstacle(0, 20, sizeX: 6, sizeZ: 1);
        var path = w.Path(new Vector3(0, 0, 10), new Vector3(0, 0, 30));

        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.InRange(path.CornerCount, 3, 4);
        for (int i = 1; i < path.CornerCount; i++)
        {
            Assert.True(w.Grid.IsSegmentOpen(path.GetCorner(i - 1), path.GetCorner(i)), $"leg {i} crosses a blocked cell");
            for (float t = 0; t <= 1; t += 0.01f)
                Assert.True(w.IsOpenAt(Vector3.Lerp(path.GetCorner(i - 1), path.GetCorner(i), t)));
        }
        // Round the end of the 6 m wall, and no wider than it needs: half the wall, the radius, a cell or two.
        float widest = path.Corners.ToArray().Max(c => MathF.Abs(c.X));
        Assert.InRange(widest, 3.4f, 4.0f);
    }

    [Fact]
    public void A_wall_across_the_road_makes_the_path_partial_ending_at_its_near_side_and_removing_one_block_opens_it()
    {
        using var w = new NavWorld();
        var wall = w.Wall(20);
        var from = new Vector3(1, 0, 5);
        var to = new Vector3(1, 0, 35);

        var path = w.Path(from, to);
        Assert.Equal(NavPathStatus.Partial, path.Status);
        // The wall spans z 19.5..20.5 and carving grows it by the 0.4 m radius.
        Assert.InRange(path.End.Z, 18.6f, 19.1f);
        Assert.InRange(path.End.X, 0.5f, 1.5f);

        wall[3].GameObject.Destroy();     // the block from x = 1 to 3
        w.Frames(1);
        path = w.Path(from, to);
        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.Equal(to, path.End);
    }

    [Fact]
    public void A_goal_cut_off_behind_a_long_stretch_of_open_road_ends_the_path_at_the_wall_every_time()
    {
        using var w = new NavWorld(width: 10, length: 120);
        w.Wall(100);
        var from = new Vector3(-2, 0, 3);
        var to = new Vector3(2, 0, 115);
        // The first query after the wall went up searches a while before it finds the goal cut
        // off; the next one knows at once. Both end at the wall's near side, nearest the goal.
        for (int i = 0; i < 2; i++)
        {
            var path = w.Path(from, to);
            Assert.Equal(NavPathStatus.Partial, path.Status);
            Assert.InRange(path.End.Z, 98.6f, 99.1f);
            Assert.InRange(path.End.X, 1.5f, 2.5f);
        }
    }

    [Fact]
    public void A_way_round_a_wall_across_most_of_a_wide_road_is_found_however_far_it_leads_aside()
    {
        using var w = new NavWorld(width: 20, length: 60);
        // A drawn wall from the right edge across 14 of the road's 20 m: the gap is at x < -4, far
        // to the side of an enemy and a goal that are both near the right edge.
        for (float x = -3f; x < 10f; x += 2f) w.Obstacle(x, 30, sizeX: 2);
        var to = new Vector3(8, 0, 50);
        var path = w.Path(new Vector3(8, 0, 10), to);

        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.Equal(to, path.End);
        Assert.Contains(path.Corners.ToArray(), c => c.X < -4f);
    }

    [Fact]
    public void An_enclosed_point_can_be_left_or_reached_only_partially()
    {
        using var w = new NavWorld();
        // A ring of 1 m blocks, 3 m out from (0, 20).
        for (int i = 0; i < 24; i++)
        {
            float a = i * MathF.Tau / 24;
            w.Obstacle(3 * MathF.Cos(a), 20 + 3 * MathF.Sin(a), yaw: -a * 180 / MathF.PI);
        }
        var inside = new Vector3(0, 0, 20);
        var outside = new Vector3(0, 0, 5);

        var outward = w.Path(inside, outside);
        Assert.Equal(NavPathStatus.Partial, outward.Status);
        Assert.True(Vector2.Distance(new(outward.End.X, outward.End.Z), new(0, 20)) < 2.5f, "ends inside the ring");

        var inward = w.Path(outside, inside);
        Assert.Equal(NavPathStatus.Partial, inward.Status);
        Assert.InRange(inward.End.Z, 15.5f, 16.8f);
    }

    [Theory]
    [InlineData(12, 0, 20)]     // beside the road
    [InlineData(0, 0, -3)]      // before its start
    [InlineData(0, 5, 20)]      // high above it
    public void A_start_off_the_surface_is_invalid(float x, float y, float z)
    {
        using var w = new NavWorld();
        var path = w.Path(new Vector3(x, y, z), new Vector3(0, 0, 30));
        Assert.Equal(NavPathStatus.Invalid, path.Status);
        Assert.Equal(0, path.CornerCount);
    }

    [Fact]
    public void A_start_inside_carved_ground_begins_at_the_nearest_open_cell()
    {
        using var w = new NavWorld();
        w.Obstacle(0, 10);
        // 0.2 m from the block's face: inside its grown footprint.
        var path = w.Path(new Vector3(0, 0, 9.3f), new Vector3(0, 0, 2));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.True(w.IsOpenAt(path.GetCorner(0)));
        Assert.InRange(path.GetCorner(0).Z, 8.6f, 9.2f);
    }

    [Fact]
    public void A_goal_off_the_surface_gives_a_partial_path_to_the_nearest_edge()
    {
        using var w = new NavWorld();
        var path = w.Path(new Vector3(0, 0, 10), new Vector3(20, 0, 10));
        Assert.Equal(NavPathStatus.Partial, path.Status);
        // The road's edge at x = 5, less the radius, to the cell.
        Assert.InRange(path.End.X, 4.3f, 4.6f);
        Assert.Equal(10, path.End.Z, 0.2f);
    }

    [Fact]
    public void Paths_climb_ramps_and_follow_the_height_of_the_ground()
    {
        using var w = new NavWorld(length: 20);
        // A 2 m high deck from z 30 to 40, reached by a ramp tilted 15 degrees from z 20 to 30.
        var deck = w.Box("Deck", new Vector3(0, 1.5f, 35), new Vector3(10, 1, 10));
        deck.AddComponent<NavSurfaceSource>();
        float slope = 2f / 10f;
        float angle = MathF.Atan(slope) * 180 / MathF.PI;
        var ramp = w.Box("Ramp", new Vector3(0, 1 - 0.5f / MathF.Cos(MathF.Atan(slope)), 25), new Vector3(10, 1, 10 / MathF.Cos(MathF.Atan(slope))));
        ramp.Transform.Rotation = Inkguard.Engine.Core.MathEx.Euler(-angle, 0, 0);
        ramp.AddComponent<NavSurfaceSource>();

        var path = w.Path(new Vector3(0, 0, 10), new Vector3(0, 2, 38));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.True(w.Grid.TrySampleHeight(0, 25, out float mid));
        Assert.Equal(1f, mid, 0.1f);
        Assert.True(w.Grid.TrySampleHeight(0, 38, out float top));
        Assert.Equal(2f, top, 0.01f);
        Assert.Equal(2f, path.End.Y, 0.01f);
    }

    [Fact]
    public void A_wall_that_is_not_walkable_blocks_the_ground_under_it()
    {
        using var w = new NavWorld();
        var wall = w.Box("Wall", new Vector3(-1, 1, 20), new Vector3(8, 2, 0.5f));
        wall.AddComponent<NavSurfaceSource>().Walkable = false;
        Assert.False(w.IsOpenAt(new Vector3(0, 0, 20)));
        var path = w.Path(new Vector3(0, 0, 10), new Vector3(0, 0, 30));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.True(path.Corners.ToArray().Any(c => c.X > 3f), "goes round the open end at x > 3");
    }

    [Fact]
    public void Queries_allocate_nothing_once_warm()
    {
        using var w = new NavWorld(width: 20, length: 100, agentRadius: null);
        var random = new Random(3);
        for (int i = 0; i < 30; i++) w.Obstacle(random.NextSingle() * 16 - 8, 10 + random.NextSingle() * 80, 2, 1, random.NextSingle() * 180);
        w.Wall(95, 20);
        var path = new NavPath();
        var from = new Vector3(0, 0, 2);
        var ends = new[] { new Vector3(5, 0, 60), new Vector3(-7, 0, 30), new Vector3(0, 0, 98) };
        foreach (var end in ends) w.Nav.CalculatePath(from, end, path);

        Assert.Equal(0, Allocations.InSteadyState(() =>
        {
            for (int i = 0; i < 20; i++)
                foreach (var end in ends) w.Nav.CalculatePath(from, end, path);
        }));
    }
}
