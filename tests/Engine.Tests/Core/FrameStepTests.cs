/*
 * Checks that the steps of a frame phase can be added and removed while that phase is running.
 * Named steps write to a shared log, and step b makes one change in the middle of the first frame.
 * The log of that frame shows what the change does at once, and the log of the second frame shows
 * the list it leaves behind.
 */
using Inkguard.Engine.Core;
using Inkguard.Engine.Logging;
using Inkguard.Engine.Timing;

namespace Inkguard.Engine.Tests.Core;

public class FrameStepTests
{
    private sealed class Step(string name, List<string> log, Action<Step>? onRun = null) : IFrameStep
    {
        public Action<Step>? OnRun = onRun;
        void IFrameStep.Run(FramePhase phase)
        {
            log.Add(name);
            var run = OnRun;
            // Cleared before the call so the change happens once. Otherwise "add behind" would add
            // a second z in the next frame and log a,b,z,z,c.
            OnRun = null;
            run?.Invoke(this);
        }
    }

    /// <summary>Steps a (order 0), b (10) and c (20) of one phase; b changes the steps the first time it runs.</summary>
    [Theory]
    [InlineData("add ahead", "a,b,c", "z,a,b,c")]       // a module made inside a step hooks a step of an earlier order
    [InlineData("add behind", "a,b,z,c", "a,b,z,c")]
    [InlineData("remove itself", "a,b,c", "a,c")]
    [InlineData("remove the one before", "a,b,c", "b,c")]
    [InlineData("remove the one after", "a,b", "a,b")]
    public void Steps_changed_while_a_phase_runs_run_once_each_in_their_order(string change, string firstFrame, string secondFrame)
    {
        using var rt = new Runtime(new Log(console: false));
        var log = new List<string>();
        var a = new Step("a", log);
        var c = new Step("c", log);
        var b = new Step("b", log, self =>
        {
            switch (change)
            {
                // Order -5 lies before b, whose turn has come, so z first runs in the next frame;
                // order 15 below is still to come and runs in this one.
                case "add ahead": rt.AddStep(FramePhase.Late, new Step("z", log), -5); break;
                case "add behind": rt.AddStep(FramePhase.Late, new Step("z", log), 15); break;
                case "remove itself": rt.RemoveStep(FramePhase.Late, self); break;
                case "remove the one before": rt.RemoveStep(FramePhase.Late, a); break;
                case "remove the one after": rt.RemoveStep(FramePhase.Late, c); break;
            }
        });
        rt.AddStep(FramePhase.Late, c, 20);
        rt.AddStep(FramePhase.Late, a, 0);
        rt.AddStep(FramePhase.Late, b, 10);

        rt.Frame(0.016f);
        Assert.Equal(firstFrame, string.Join(",", log));
        log.Clear();
        rt.Frame(0.016f);
        Assert.Equal(secondFrame, string.Join(",", log));
    }
}
