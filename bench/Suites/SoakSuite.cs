using System.Diagnostics;
using Inkguard.Bench.Harness;
using Inkguard.Engine.Composition;
using Inkguard.Engine.Core;
using Inkguard.Engine.Logging;
using Inkguard.Engine.Reactive;
using Inkguard.Engine.Scenes;
using Inkguard.Engine.Storage;
using Inkguard.Engine.Tweening;
using Inkguard.Game.App;
using Inkguard.Game.World;
using R3;

namespace Inkguard.Bench.Suites;

/// <summary>
/// Hours of play in one process: the autoplay player goes through the levels, losing on purpose
/// every fourth run (it then draws nothing and retries from the menu), so wins load the next level
/// and losses restart in place. After each load, once the level's menu is up, it takes a full
/// garbage collection and counts what is alive: scene objects, entities, tweens, reactive
/// subscriptions, pending timers and signal handlers. A leak shows as a count that grows between
/// loads of the same level, or as managed memory that drifts.
/// </summary>
public sealed class SoakSuite : IBenchSuite
{
    public string Name => "soak";

    private const float Dt = 1f / 60f;

    private sealed record Sample(string Scene, long Memory, int Objects, int Entities, int Tweens, int Subscriptions, int Timers, int Signals);

    public void Run(BenchReport report)
    {
        int wantedRuns = report.Quick ? 48 : 100;
        int wantedLoads = report.Quick ? 28 : 50;
        var budget = TimeSpan.FromSeconds(report.Quick ? 50 : 1800);

        // Subscriptions are counted by R3's own tracker, which must be on before the first one is made.
        ObservableTracker.EnableTracking = true;
        var data = Directory.CreateTempSubdirectory("inkguard-soak-");
        int errors = 0;
        var firstErrors = new List<string>();
        try
        {
            using var runtime = new Runtime(new Log(console: false));
            runtime.Log.AddSink(line =>
            {
                if (line.Level != LogLevel.Error) return;
                errors++;
                if (firstErrors.Count < 3) firstErrors.Add(line.Message);
            });
            runtime.Random.Reseed(19);
            runtime.Module<StorageModule>().Open(data.FullName);
            ContentLibrary.UseContent(runtime);
            ComponentTypes.RegisterAssembly(typeof(GameBoot).Assembly);
            GameBoot.Start(runtime);

            int runs = 0, wins = 0, losses = 0, loads = 0;
            var bot = new AutoplayInput(report: _ => { });
            bot.LevelEnded += result =>
            {
                runs++;
                if (result.Won) wins++;
                else losses++;
                // Every fourth run is lost on purpose: the bot stands by and lets the enemies through.
                bot.Idle = runs % 4 == 3;
            };

            var current = runtime.Module<CurrentLevel>();
            var samples = new List<Sample>();
            int seenEntered = 0, sampleAt = -1;
            long frames = 0;
            var clock = Stopwatch.StartNew();
            while ((runs < wantedRuns || loads < wantedLoads) && clock.Elapsed < budget)
            {
                float dt = Dt;
                bot.Feed(runtime, ref dt);
                runtime.Frame(dt);
                frames++;
                if (current.Entered != seenEntered && current.Context is not null)
                {
                    seenEntered = current.Entered;
                    loads++;
                    sampleAt = -1;
                }
                // Counted once the level waits on its menu and the fade has settled.
                if (sampleAt < 0 && current.Context is { } level && level.GameStage.CurrentStage == EGameStage.GameStart) sampleAt = (int)frames + 60;
                if (sampleAt == frames) samples.Add(Count(runtime, current));
            }

            report.Figure("runs", runs, "runs");
            report.Figure("wins", wins, "runs");
            report.Figure("losses", losses, "runs");
            report.Figure("loads", loads, "loads");
            report.Figure("frames", frames, "frames");
            report.Figure("time", clock.Elapsed.TotalSeconds, "s");
            report.Figure("errors", errors, "lines");
            foreach (var line in firstErrors) report.Note($"error: {line}");
            if (runs < wantedRuns || loads < wantedLoads)
                report.Note($"stopped by the time budget ({budget.TotalSeconds:0} s) before {wantedRuns} runs and {wantedLoads} loads");
            Leaks(report, samples);
        }
        finally
        {
            ObservableTracker.EnableTracking = false;
            data.Delete(recursive: true);
        }
    }

    private static Sample Count(Runtime runtime, CurrentLevel current)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        long memory = GC.GetTotalMemory(forceFullCollection: true);
        int objects = 0;
        foreach (var scene in runtime.Scenes.LoadedScenes) objects += CountObjects(scene);
        objects += CountObjects(runtime.Scenes.Persistent);
        int subscriptions = 0;
        ObservableTracker.ForEachActiveTask(_ => subscriptions++);
        int signals = runtime.Module<ContextHost>().Application?.Container.Resolve<SignalBus>().HandlerCount ?? 0;
        return new Sample(current.SceneName, memory, objects, current.Context?.World.EntityCount ?? 0,
            runtime.Module<TweenManager>().ActiveCount, subscriptions, runtime.Reactive().PendingCount, signals);
    }

    private static int CountObjects(Scene scene)
    {
        int count = 0;
        foreach (var root in scene.Roots) count += CountObjects(root);
        return count;
    }

    private static int CountObjects(Transform transform)
    {
        int count = 1;
        for (int i = 0; i < transform.ChildCount; i++) count += CountObjects(transform.GetChild(i));
        return count;
    }

    /// <summary>
    /// Growth between the first and the last load of each level, the largest over the levels (a
    /// level's own content makes its counts differ from another's). Memory is the last load against
    /// the first load of the same level, after one round of every level has warmed the caches.
    /// </summary>
    private static void Leaks(BenchReport report, List<Sample> samples)
    {
        report.Figure("samples", samples.Count, "loads");
        if (samples.Count < 2) return;
        var byScene = samples.GroupBy(s => s.Scene).Where(g => g.Count() >= 2).ToList();
        int Growth(Func<Sample, int> count) => byScene.Count == 0 ? 0 : byScene.Max(g => count(g.Last()) - count(g.First()));
        report.Figure("leaked.objects", Growth(s => s.Objects), "objects");
        report.Figure("leaked.entities", Growth(s => s.Entities), "entities");
        report.Figure("leaked.tweens", Growth(s => s.Tweens), "tweens");
        report.Figure("leaked.subscriptions", Growth(s => s.Subscriptions), "subscriptions");
        report.Figure("leaked.timers", Growth(s => s.Timers), "timers");
        report.Figure("leaked.signals", Growth(s => s.Signals), "handlers");
        var last = samples[^1];
        // The baseline is the last level's first load in the run's second half: the first half
        // warms what only grows to a high-water mark and then stays (code compiled, templates read,
        // the physics and path buffers sized for the busiest moment so far), which is not a leak.
        var sameScene = samples.Where(s => s.Scene == last.Scene).ToList();
        var warm = sameScene.Where(s => samples.IndexOf(s) >= samples.Count / 2).ToList();
        var baseline = warm.Count >= 2 ? warm[0] : sameScene[0];
        report.Figure("memory.start", samples[0].Memory / 1048576.0, "MiB");
        report.Figure("memory.first", baseline.Memory / 1048576.0, "MiB");
        report.Figure("memory.last", last.Memory / 1048576.0, "MiB");
        report.Figure("memory.drift", (last.Memory - baseline.Memory) * 100.0 / baseline.Memory, "%");
        report.Note("after each load (scene: objects/entities/tweens/subscriptions/timers/signals): "
            + string.Join(" ", samples.Select(s => $"{s.Scene}:{s.Objects}/{s.Entities}/{s.Tweens}/{s.Subscriptions}/{s.Timers}/{s.Signals}")));
        report.Note("managed memory after each load (KiB): " + string.Join(" ", samples.Select(s => s.Memory / 1024)));
    }
}
