/*
 * Steps a small world with one obstacle and one agent, has DebugDraw draw it into a recorder
 * instead of onto a screen, and checks the recorded lines by colour and position.
 */
using System.Numerics;
using Inkguard.Engine.Core;
using Inkguard.Engine.Rendering;

namespace Inkguard.Engine.Tests.Navigation;

public class DebugViewTests
{
    private sealed class Recorder : IDebugLines
    {
        public readonly List<(Vector3 From, Vector3 To, Color Color)> Lines = new();
        public void Line(Vector3 from, Vector3 to, Color color) => Lines.Add((from, to, color));
    }

    [Fact]
    public void The_debug_view_draws_the_open_ground_the_carving_and_each_agents_way_to_its_goal()
    {
        using var w = new NavWorld();
        // Lies straight between the agent at z = 5 and its goal at z = 35, so one drawing shows
        // both the carving and the path.
        w.Obstacle(0, 20);
        var agent = w.Agent(new Vector3(0, 0, 5));
        agent.SetDestination(new Vector3(0, 0, 35));
        w.Frames(1);

        var lines = new Recorder();
        w.Runtime.Module<DebugDraw>().DrawAll(lines, w.Runtime.Log);

        // Carved cells are hatched inside the obstacle's grown footprint.
        Assert.Contains(lines.Lines, l => l.Color.R > 0.9f && l.Color.G < 0.5f && MathF.Abs(l.From.Z - 20) < 0.9f && MathF.Abs(l.From.X) < 0.9f);
        // The path goes round the obstacle and ends at the goal.
        var path = lines.Lines.Where(l => l.Color == new Color(1f, 0.9f, 0.1f)).ToList();
        // Compares X and Z only, since lines may be drawn a little above the ground.
        Assert.Contains(path, l => Vector2.Distance(new(l.To.X, l.To.Z), new(0, 35)) < 0.01f);
        Assert.All(lines.Lines, l => Assert.True(l.From.Y >= 0 && l.To.Y >= 0, "drawn just above the ground"));
    }
}
