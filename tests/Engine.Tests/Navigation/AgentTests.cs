/*
 * Puts NavAgents on a simulated road and checks where they stand, how fast they go and what their
 * paths report after a number of frames. The tests mostly build a NavWorld, place agents with
 * w.Agent, give them a goal through SetDestination or SetPath, and step time with w.Frames at 1/60
 * s a frame. The last test uses a bare Runtime, so that the ground comes from a scene load. No
 * test shares state with another.
 */
using System.Numerics;
using Inkguard.Engine.Core;
using Inkguard.Engine.Logging;
using Inkguard.Engine.Navigation;
using Inkguard.Tests.Shared;

namespace Inkguard.Engine.Tests.Navigation;

public class AgentTests
{
    /// <summary>
    /// Drops Y, so a difference in height between two points does not count towards their distance.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));

    [Fact]
    public void An_agent_walks_at_its_speed_and_stops_at_its_stopping_distance()
    {
        using var w = new NavWorld();
        var agent = w.Agent(new Vector3(0, 0, 2), speed: 3);
        agent.StoppingDistance = 1;
        var goal = new Vector3(0, 0, 30);
        Assert.True(agent.SetDestination(goal));
        Assert.Equal(goal, agent.PathEndPosition);

        // The first second is left out of the measurement. Over the next one, 60 frames of 1/60 s
        // at speed 3 must cover 3 m.
        w.Frames(60);
        float z1 = agent.Transform.Position.Z;
        w.Frames(60);
        float z2 = agent.Transform.Position.Z;
        Assert.Equal(3f, z2 - z1, 0.05f);
        Assert.Equal(3f, agent.Velocity.Length(), 0.01f);
        Assert.True(Vector3.Dot(agent.Transform.Forward, Vector3.UnitZ) > 0.99f, "faces where it walks");

        // About 21 m remain to z = 29, where the stopping distance of 1 ends the walk. That takes
        // 7 s at speed 3, and 600 frames give 10.
        w.Frames(600);
        Assert.Equal(1f, Flat(agent.Transform.Position, goal), 0.02f);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // Arriving does not drop the path: it stays readable while the agent stands.
        Assert.True(agent.HasPath);
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
    }

    [Fact]
    public void A_disabled_agent_stands_still_and_when_enabled_again_is_on_the_ground_without_a_path()
    {
        using var w = new NavWorld();
        var agent = w.Agent(new Vector3(0, 0, 2));
        agent.SetDestination(new Vector3(0, 0, 30));
        w.Frames(30);
        agent.Enabled = false;
        var stoppedAt = agent.Transform.Position;
        w.Frames(30);
        Assert.Equal(stoppedAt, agent.Transform.Position);
        // Disabling clears the path and the velocity, and a disabled agent refuses a new goal by
        // returning false.
        Assert.False(agent.HasPath);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.False(agent.SetDestination(new Vector3(0, 0, 30)));

        // Taken somewhere else while off (a spawner moving a fresh copy), then switched on.
        agent.Transform.Position = new Vector3(2, 1.5f, 12);
        agent.Enabled = true;
        Assert.False(agent.HasPath);
        // Without a path, the end position is the agent's own position, here still 1.5 m up.
        Assert.Equal(agent.Transform.Position, agent.PathEndPosition);
        // One frame puts the agent down on the road at y = 0 and leaves X and Z as they were.
        w.Frames(1);
        Assert.Equal(new Vector3(2, 0, 12), agent.Transform.Position);
    }

    [Fact]
    public void An_agent_never_steps_into_carved_cells_even_when_an_obstacle_lands_across_its_way()
    {
        using var w = new NavWorld();
        var agent = w.Agent(new Vector3(0, 0, 2), speed: 4);
        agent.SetDestination(new Vector3(0, 0, 30));
        w.Frames(40);
        // Dropped across the road ahead without a new plan: the agent runs into it and stops.
        w.Wall(12);
        // Checked after each frame, because a short step into carved ground would not show at the
        // end. 240 frames at speed 4 allow 16 m, and the wall is less than 7 m ahead.
        for (int i = 0; i < 240; i++)
        {
            w.Frames(1);
            Assert.True(w.IsOpenAt(agent.Transform.Position), $"frame {i}: in a blocked cell at {agent.Transform.Position}");
        }
        // The blocks are 1 m deep, so their near face is at z = 11.5. Grown by the 0.4 m radius,
        // the carving starts near 11.1, and the agent must halt just short of that.
        Assert.InRange(agent.Transform.Position.Z, 10.5f, 11.1f);

        // A new plan is partial and ends where it stands.
        Assert.True(agent.SetDestination(new Vector3(0, 0, 30)));
        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        Assert.True(Flat(agent.PathEndPosition, agent.Transform.Position) < 0.6f);
    }

    [Fact]
    public void An_agent_follows_a_computed_path_round_a_gap_in_a_wall()
    {
        using var w = new NavWorld();
        var wall = w.Wall(15);
        wall[0].GameObject.Destroy();     // the gap is at the left edge, x −5..−3
        // The destroyed block gives its cells back during a frame, so one must run before the path
        // is computed.
        w.Frames(1);
        var agent = w.Agent(new Vector3(3, 0, 5), speed: 4);
        var path = new NavPath();
        Assert.Equal(NavPathStatus.Complete, w.Nav.CalculatePath(agent.Transform.Position, new Vector3(3, 0, 25), path));
        Assert.True(agent.SetPath(path));
        // Ends on arrival. The cap of 600 frames allows 40 m at speed 4 against a way round of
        // about 25 m, so an agent that gets stuck fails the last assertion instead of looping
        // forever.
        for (int i = 0; i < 600 && Flat(agent.Transform.Position, path.End) > 0.01f; i++)
        {
            w.Frames(1);
            Assert.True(w.IsOpenAt(agent.Transform.Position));
        }
        Assert.True(Flat(agent.Transform.Position, new Vector3(3, 0, 25)) < 0.01f);
    }

    [Fact]
    public void Agents_sent_to_one_point_keep_apart()
    {
        using var w = new NavWorld();
        var agents = new List<NavAgent>();
        for (int i = 0; i < 6; i++)
        {
            // They start 1 m apart in X, from −2.5 to 2.5, in two rows at z = 2 and z = 3, so none
            // overlap at the outset.
            var a = w.Agent(new Vector3(-2.5f + i, 0, 2 + (i % 2)));
            agents.Add(a);
        }
        foreach (var a in agents) a.SetDestination(new Vector3(0, 0, 20));
        w.Frames(600);
        for (int i = 0; i < agents.Count; i++)
            for (int j = i + 1; j < agents.Count; j++)
                Assert.True(Flat(agents[i].Transform.Position, agents[j].Transform.Position) > 0.7f, $"agents {i} and {j} overlap");
        // Agents that keep apart cannot all stand on the goal itself, so each only has to end
        // within 2 m of it.
        Assert.All(agents, a => Assert.True(Flat(a.Transform.Position, new Vector3(0, 0, 20)) < 2f));
    }

    [Fact]
    public void Walking_agents_allocate_nothing_per_frame()
    {
        using var w = new NavWorld(width: 20, length: 100);
        // The fixed seed repeats the same layout on each run.
        var random = new Random(5);
        for (int i = 0; i < 10; i++) w.Obstacle(random.NextSingle() * 16 - 8, 20 + random.NextSingle() * 60);
        var agents = new List<NavAgent>();
        for (int i = 0; i < 30; i++) agents.Add(w.Agent(new Vector3(random.NextSingle() * 16 - 8, 0, random.NextSingle() * 10 + 2)));
        foreach (var a in agents) a.SetDestination(new Vector3(0, 0, 95));
        // Warm-up frames, run before allocations are measured.
        w.Frames(10);

        Assert.Equal(0, Allocations.InSteadyState(() =>
        {
            for (int i = 0; i < 60; i++)
            {
                // One agent plans anew in each frame, so 60 frames give each of the 30 agents two
                // fresh queries, and planning is measured along with walking.
                agents[i % agents.Count].SetDestination(new Vector3(0, 0, 95));
                w.Runtime.Frame(NavWorld.Dt);
            }
        }));
    }

    [Fact]
    public void The_surface_is_built_when_a_scene_loads()
    {
        using var rt = new Runtime(new Log(console: false));
        rt.Scenes.AddSource(new CodeSceneSource().Add("Road", scene =>
        {
            var road = scene.CreateObject("Road");
            road.Transform.Position = new Vector3(0, -0.5f, 10);
            road.Transform.LocalScale = new Vector3(6, 1, 20);
            road.AddComponent<NavSurfaceSource>();
            var agent = scene.CreateObject("Agent");
            agent.Transform.Position = new Vector3(0, 3, 5);
            agent.AddComponent<NavAgent>();
        }));
        rt.Scenes.LoadSceneNow("Road");
        // No frame runs between the load and this read, so the grid must not depend on one.
        var grid = rt.Module<NavSurface>().Grid;
        Assert.True(grid.Width * grid.CellSize >= 6 && grid.Depth * grid.CellSize >= 20);
        // The road is 1 m thick and centred at y = −0.5, which puts its top at 0.
        Assert.True(grid.TrySampleHeight(0, 10, out float h));
        Assert.Equal(0f, h, 0.001f);
    }
}
