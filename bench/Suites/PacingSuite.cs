using System.Diagnostics;
using Inkguard.Bench.Harness;
using Inkguard.Engine.Core;
using Inkguard.Engine.Logging;
using Inkguard.Engine.Raylib.Hosting;

namespace Inkguard.Bench.Suites;

/// <summary>
/// What waiting for the next frame costs the main thread when a frame has nothing to do (a menu
/// waiting for a tap): the window library's own wait at 60 frames a second, which spins on its clock
/// for the end of every wait, against the game's pacer, which sleeps. The share is of one core.
/// </summary>
public sealed class PacingSuite : IBenchSuite
{
    public string Name => "pacing";

    public void Run(BenchReport report)
    {
        if (WindowHost.DisplayProblem is { } problem)
        {
            report.Note($"{problem} Run it under a virtual display: xvfb-run -a dotnet run -c Release --project bench -- pacing");
            return;
        }
        using var runtime = new Runtime(new Log(console: false));
        // The window starts the library's clock, which its own wait reads.
        using var host = WindowHost.Open(runtime, new HostOptions { Title = "Inkguard pacing benchmark", Width = 640, Height = 360 });
        int frames = report.Quick ? 60 : 240;

        double library = Share(frames, () => Raylib_cs.Raylib.WaitTime(1.0 / 60.0));
        var pacer = new FramePacer(60);
        double ours = Share(frames, pacer.Wait);

        report.Note("an idle frame: nothing drawn, the whole frame spent waiting");
        report.Figure("library_wait.cpu", library, "% of a core");
        report.Figure("pacer.cpu", ours, "% of a core");
    }

    private static double Share(int frames, Action wait)
    {
        var wall = Stopwatch.StartNew();
        double cpu = ThreadClock.NowMilliseconds();
        for (int i = 0; i < frames; i++) wait();
        cpu = ThreadClock.NowMilliseconds() - cpu;
        return 100.0 * cpu / wall.Elapsed.TotalMilliseconds;
    }
}
