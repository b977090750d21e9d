namespace Inkguard.Tests.Shared;

/// <summary>
/// Counts managed bytes allocated on this thread by a piece of steady-state work. The work runs
/// in several rounds and the smallest count is returned: work that allocates on every run shows
/// in every round, while a one-off allocation by the runtime itself (a lazily built cache, a type
/// loaded on first use by another test's timing) cannot fail the test.
/// </summary>
internal static class Allocations
{
    public static long InSteadyState(Action round, int rounds = 3)
    {
        long least = long.MaxValue;
        for (int r = 0; r < rounds; r++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            round();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
            if (least == 0) break;
        }
        return least;
    }
}
