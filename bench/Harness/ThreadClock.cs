using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Inkguard.Bench.Harness;

/// <summary>
/// Time the calling thread spent on a core, in milliseconds. On a machine busy with other work a frame's
/// wall time also counts the moments the thread waited for a core; this clock does not, so the work a
/// frame itself adds shows through the noise. Falls back to the wall clock where there is no such clock.
/// </summary>
public static partial class ThreadClock
{
    private const int ClockThreadCpuTime = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc.so.6", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    private static readonly bool Available = OperatingSystem.IsLinux() && Probe();

    /// <summary>Whether the figures are thread time (true) or wall time.</summary>
    public static bool IsThreadTime => Available;

    public static double NowMilliseconds()
    {
        if (!Available) return Stopwatch.GetTimestamp() * 1000.0 / Stopwatch.Frequency;
        ClockGetTime(ClockThreadCpuTime, out var t);
        return t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
    }

    private static bool Probe()
    {
        try { return ClockGetTime(ClockThreadCpuTime, out _) == 0; }
        catch (DllNotFoundException) { return false; }
        catch (EntryPointNotFoundException) { return false; }
    }
}
