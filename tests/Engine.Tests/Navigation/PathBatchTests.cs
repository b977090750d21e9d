using System.Numerics;
using Inkguard.Engine.Navigation;

namespace Inkguard.Engine.Tests.Navigation;

public class PathBatchTests
{
    [Theory]
    [InlineData(3)]
    [InlineData(300)]
    public void A_batch_finds_as_short_a_path_with_the_same_end_and_status_as_a_query_of_its_own_and_the_same_every_time_on_any_number_of_threads(int count)
    {
        using var w = new NavWorld(width: 12, length: 80);
        var random = new Random(5);
        for (int i = 0; i < 25; i++) w.Obstacle(random.NextSingle() * 10 - 5, 8 + random.NextSingle() * 64, 0.5f + random.NextSingle() * 2, 0.4f);
        // A wall with no gap: everything behind it is cut off (partial paths), and a start off the ground (invalid).
        w.Wall(76);
        var from = new Vector3[count];
        var to = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            from[i] = new Vector3(random.NextSingle() * 10 - 5, 0, 4 + random.NextSingle() * 74);
            to[i] = new Vector3(random.NextSingle() * 2 - 1, 0, 1);
        }
        from[0] = new Vector3(40, 0, 10);
        var expected = new NavPath[count];
        for (int i = 0; i < count; i++) expected[i] = w.Path(from[i], to[i]);
        var paths = Enumerable.Range(0, count).Select(_ => new NavPath()).ToArray();

        Vector3[][]? first = null;
        // The machine's threads twice, then all on the caller's, then a few: the work is shared out
        // differently each time, the routes are not.
        int all = w.Nav.MaxSearchThreads;
        foreach (int threads in new[] { all, all, 1, 3 })
        {
            w.Nav.MaxSearchThreads = threads;
            w.Nav.CalculatePaths(from, to, paths, count);
            for (int i = 0; i < count; i++)
            {
                Assert.Equal(expected[i].Status, paths[i].Status);
                if (expected[i].Status == NavPathStatus.Invalid) continue;
                // Routes of equal cost on the grid may pass a block on either side, and straighten into
                // corners differently: they end in the same place, are no longer, and stay on open ground.
                Assert.Equal(expected[i].End, paths[i].End);
                Assert.True(paths[i].Length <= expected[i].Length + 0.02f * expected[i].Length + 0.1f, $"query {i}: {paths[i].Length} against {expected[i].Length}");
                for (int k = 1; k < paths[i].CornerCount; k++) Assert.True(w.Grid.IsSegmentOpen(paths[i].GetCorner(k - 1), paths[i].GetCorner(k)), $"query {i}, leg {k}");
            }
            var corners = paths.Select(p => p.Corners.ToArray()).ToArray();
            first ??= corners;
            for (int i = 0; i < count; i++) Assert.Equal(first[i], corners[i]);
        }
        Assert.Equal(NavPathStatus.Invalid, paths[0].Status);
        if (count > 100) Assert.Contains(paths, p => p.Status == NavPathStatus.Partial);
    }

    [Fact]
    public void Queries_whose_way_leaves_the_shared_field_still_find_the_long_way_round()
    {
        // Two parallel roads joined only far ahead: from one to the other the way leaves the box
        // the goal's distances cover, so these queries must search on their own.
        using var w = new NavWorld(width: 12, length: 110);
        w.Box("Second road", new Vector3(26, -0.5f, 55), new Vector3(12, 1, 110)).AddComponent<NavSurfaceSource>();
        w.Box("Bridge", new Vector3(13, -0.5f, 104), new Vector3(16, 1, 4)).AddComponent<NavSurfaceSource>();
        const int count = 24;
        var from = new Vector3[count];
        var to = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            // Half on the goal's own road (their fields serve them), half across the gap.
            from[i] = new Vector3(i % 2 == 0 ? 22 + (i % 8) : -4 + (i % 8), 0, 20 + i);
            to[i] = new Vector3(26, 0, 30);
        }
        var paths = Enumerable.Range(0, count).Select(_ => new NavPath()).ToArray();
        w.Nav.CalculatePaths(from, to, paths, count);
        for (int i = 0; i < count; i++)
        {
            var alone = w.Path(from[i], to[i]);
            Assert.Equal(NavPathStatus.Complete, paths[i].Status);
            Assert.Equal(alone.End, paths[i].End);
            Assert.True(paths[i].Length <= alone.Length * 1.02f + 0.1f, $"query {i}: {paths[i].Length} against {alone.Length}");
            if (i % 2 == 1) Assert.Contains(paths[i].Corners.ToArray(), c => c.Z > 100);
        }
    }

    [Fact]
    public void A_query_whose_worker_stalls_is_searched_again_by_the_caller_and_the_stalled_search_changes_nothing()
    {
        if (Environment.ProcessorCount < 2) return;
        using var w = new NavWorld(width: 12, length: 80);
        var random = new Random(11);
        for (int i = 0; i < 12; i++) w.Obstacle(random.NextSingle() * 10 - 5, 10 + random.NextSingle() * 30, 0.5f + random.NextSingle() * 2, 0.4f);
        // Goals a little apart, as a group's around the character: too few share a cell for a field.
        const int count = 30;
        var from = Enumerable.Range(0, count).Select(i => new Vector3(-4.5f + (i % 9), 0, 44 + i / 9)).ToArray();
        var to = Enumerable.Range(0, count).Select(i => new Vector3(-2 + i * 0.13f, 0, 2)).ToArray();
        var expected = Enumerable.Range(0, count).Select(i => w.Path(from[i], to[i]).Corners.ToArray()).ToArray();
        var paths = Enumerable.Range(0, count).Select(_ => new NavPath()).ToArray();
        using var batch = new PathBatch(new GridPathfinder());
        // Every worker loses its core for a while on each query it takes.
        batch.WorkerTookQuery = () => Thread.Sleep(40);
        for (int run = 0; run < 3; run++)
        {
            foreach (var path in paths) path.Clear();
            batch.Run(w.Grid, new NavSettings().SearchMargin, w.Nav.SnapDistance, from, to, paths, count);
            for (int i = 0; i < count; i++) Assert.Equal(expected[i], paths[i].Corners.ToArray());
        }
        Assert.True(batch.BackedUp > 0);
    }

    [Fact]
    public void A_search_still_running_after_its_batch_was_handed_over_only_reads_the_ground_the_game_changes_meanwhile()
    {
        if (Environment.ProcessorCount < 2) return;
        using var w = new NavWorld(width: 12, length: 30);
        // Goals inside a block: each search first asks which ground the start stands on.
        w.Obstacle(0, 10, 4, 2);
        const int count = 40;
        var from = Enumerable.Range(0, count).Select(i => new Vector3(-4.5f + (i % 9), 0, 2 + i / 9)).ToArray();
        var to = Enumerable.Range(0, count).Select(i => new Vector3(-1.6f + i * 0.08f, 0, 10)).ToArray();
        var paths = Enumerable.Range(0, count).Select(_ => new NavPath()).ToArray();
        var grid = w.Grid;
        using var gate = new ManualResetEventSlim(false);
        int taken = 0;
        var batch = new PathBatch(new GridPathfinder()) { MaxThreads = 2 };
        float margin = new NavSettings().SearchMargin;
        // Once warm, the worker loses its core on the first query it takes, until after the batch has returned.
        for (int run = 0; run < 5; run++) batch.Run(grid, margin, w.Nav.SnapDistance, from, to, paths, count);
        batch.WorkerTookQuery = () => { if (Interlocked.Increment(ref taken) == 1) gate.Wait(1000); };
        // A worker that wakes late may find every query taken, and one that takes the last may not
        // be late before the caller stops looking: then another batch.
        int backedUp = batch.BackedUp;
        for (int attempt = 0; attempt < 10 && batch.BackedUp == backedUp; attempt++)
        {
            gate.Reset();
            taken = 0;
            for (int run = 0; run < 100 && Volatile.Read(ref taken) == 0; run++) batch.Run(grid, margin, w.Nav.SnapDistance, from, to, paths, count);
        }
        Assert.True(batch.BackedUp > backedUp);
        // The game goes on: a stroke lands and the ground changes while that search is still to run.
        w.Obstacle(0, 20, 2, 1);
        Assert.False(grid.RegionsCounted);
        gate.Set();
        batch.Dispose();
        // The late search read the ground as it found it and counted nothing of it on its own thread.
        Assert.False(grid.RegionsCounted);
    }

    [Fact]
    public void A_warm_batch_allocates_nothing_on_the_calling_thread()
    {
        using var w = new NavWorld(width: 12, length: 80);
        const int count = 64;
        var from = Enumerable.Range(0, count).Select(i => new Vector3(-4 + (i % 9), 0, 20 + i)).ToArray();
        var to = Enumerable.Repeat(new Vector3(0, 0, 1), count).ToArray();
        var paths = Enumerable.Range(0, count).Select(_ => new NavPath()).ToArray();
        for (int i = 0; i < 5; i++) w.Nav.CalculatePaths(from, to, paths, count);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) w.Nav.CalculatePaths(from, to, paths, count);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Workers late (a busy machine): the calling thread does every query and field itself,
        // including the long routes it never met while warming up.
        w.Nav.MaxSearchThreads = 1;
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 3; i++) w.Nav.CalculatePaths(from, to, paths, count);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
