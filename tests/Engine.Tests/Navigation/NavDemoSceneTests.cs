/*
 * Loads the NavDemo scene from the game's content, runs it for 15 simulated seconds and checks the
 * chasers as a group: none may stand in a blocked cell after any frame, and at least half must end
 * near their target.
 */
using System.Numerics;
using Inkguard.Demo.Navigation;
using Inkguard.Engine.Core;
using Inkguard.Engine.Logging;
using Inkguard.Engine.Navigation;
using Inkguard.Engine.Scenes;

namespace Inkguard.Engine.Tests.Navigation;

public class NavDemoSceneTests
{
    [Fact]
    public void The_chasers_of_the_demo_scene_catch_up_with_the_target_without_entering_blocked_ground()
    {
        ComponentTypes.RegisterAssembly(typeof(ChaseTarget).Assembly);
        var log = new Log(console: false);
        using var capture = log.Capture();
        using var rt = new Runtime(log);
        ContentLibrary.UseContent(rt);
        rt.Scenes.LoadSceneNow("NavDemo");
        var nav = rt.Module<NavSurface>();
        var chasers = rt.FindObjectsOfType<ChaseTarget>();
        // The first chaser's target is the one used for measuring the others at the end.
        var target = chasers[0].Target!;
        Assert.Equal("Target", target.Name);
        Assert.Equal(8, chasers.Count);

        for (int frame = 0; frame < 900; frame++)
        {
            rt.Frame(1f / 60f);
            foreach (var c in chasers)
            {
                var p = c.Transform.Position;
                nav.Grid.CellOf(p.X, p.Z, out int x, out int z);
                Assert.True(nav.Grid.IsOpen(x, z), $"frame {frame}: {c.Name} in a blocked cell at {p}");
            }
        }
        // A single captured line at any level other than Info fails the test.
        Assert.DoesNotContain(capture.Lines, l => l.Level != LogLevel.Info);
        // Measured in the XZ plane, so height does not count.
        int close = chasers.Count(c => Vector2.Distance(new(c.Transform.Position.X, c.Transform.Position.Z), new(target.Position.X, target.Position.Z)) < 4f);
        Assert.True(close >= 4, $"only {close} chasers near the target");
    }
}
