using System.Collections.Concurrent;
using System.Diagnostics;
using Inkguard.Demo.Navigation;
using Inkguard.Engine.Composition;
using Inkguard.Engine.Core;
using Inkguard.Engine.Logging;
using Inkguard.Engine.Scenes;
using Inkguard.Engine.Storage;
using Inkguard.Game.App;
using Xunit.Abstractions;

namespace Inkguard.Game.Tests.Fuzz;

/// <summary>
/// Damaged copies of every shipped scene, template, animator and tuning file, each loaded (its level context run, as the
/// scene loader does) and stepped a few frames headless. Bad content may only ever be a content
/// error naming the file and the path in it (or a scene that cannot be composed, naming the scene):
/// never another exception, an error with a stack trace in the log, or a case that runs a second.
/// </summary>
public class ContentFuzzTests(ITestOutputHelper output, FuzzReport report) : IClassFixture<FuzzReport>
{
    private const int DefaultSeed = 20261225;
    private const int DefaultCases = 2000;
    private const int Frames = 5;
    private static readonly TimeSpan CaseLimit = TimeSpan.FromSeconds(1);

    private sealed record ContentFile(string Kind, string Name, string RelativePath, byte[] Bytes);

    [Fact]
    public void Damaged_scenes_and_templates_give_content_errors_and_nothing_worse()
    {
        var settings = FuzzSettings.From(DefaultSeed, DefaultCases);
        var shipped = ContentPaths.FindRoot();
        var files = ShippedFiles(shipped);
        Assert.Contains(files, f => f.Kind == "scenes");
        Assert.Contains(files, f => f.Kind == "templates");

        var failures = new ConcurrentQueue<string>();
        var outcomes = new ConcurrentDictionary<string, int>();
        var clock = Stopwatch.StartNew();
        int workers = Math.Clamp(Environment.ProcessorCount / 3, 1, 4);
        long slowestTicks = 0;
        var numbers = settings.CaseNumbers.ToList();
        // The shipped files as they are must load cleanly, or the damaged ones prove nothing; this
        // also warms every path up before the cases are timed.
        using (var first = new ContentCopy(shipped))
            foreach (var file in files)
            {
                var baseline = RunCase(first, file, file.Bytes);
                if (baseline != "clean") failures.Enqueue($"the shipped {file.RelativePath} does not load cleanly: {baseline}");
            }
        Parallel.For(0, workers, new ParallelOptions { MaxDegreeOfParallelism = workers }, worker =>
        {
            using var folder = new ContentCopy(shipped);
            for (int i = worker; i < numbers.Count; i += workers)
            {
                int n = numbers[i];
                var random = settings.RandomFor(n);
                var file = files[random.Next(files.Count)];
                var mutator = new JsonMutator(random);
                var damaged = mutator.Mutate(file.Bytes, 1 + random.Next(3));
                var started = clock.Elapsed;
                var outcome = RunCase(folder, file, damaged);
                var took = clock.Elapsed - started;
                // A busy machine can stall any one run; a case is slow only if it is slow twice.
                if (took > CaseLimit)
                {
                    started = clock.Elapsed;
                    RunCase(folder, file, damaged);
                    took = TimeSpan.FromTicks(Math.Min(took.Ticks, (clock.Elapsed - started).Ticks));
                }
                InterlockedMax(ref slowestTicks, took.Ticks);
                outcomes.AddOrUpdate(outcome.StartsWith("FAULT", StringComparison.Ordinal) ? "fault" : outcome, 1, (_, k) => k + 1);
                if (outcome.StartsWith("FAULT", StringComparison.Ordinal) || took > CaseLimit)
                    failures.Enqueue($"case {n} ({settings.Replay(n)}): {file.RelativePath} after {string.Join("; ", mutator.Steps)}: "
                        + (took > CaseLimit ? $"took {took.TotalMilliseconds:F0} ms. " : "") + outcome);
            }
        });

        report.Write(output, $"content fuzz: {numbers.Count} cases of seed {settings.Seed} over {files.Count} files in {clock.Elapsed.TotalSeconds:F1} s (slowest {TimeSpan.FromTicks(slowestTicks).TotalMilliseconds:F0} ms): "
            + string.Join(", ", outcomes.OrderBy(o => o.Key, StringComparer.Ordinal).Select(o => $"{o.Value} {o.Key}")));
        Assert.True(failures.IsEmpty,
            $"{failures.Count} of {numbers.Count} cases (seed {settings.Seed}) failed:\n" + string.Join("\n", failures.Take(20)));
    }

    /// <summary>"clean", "content error", "composition error" or "FAULT: what happened".</summary>
    private static string RunCase(ContentCopy folder, ContentFile file, byte[] damaged)
    {
        folder.Write(file, damaged);
        var log = new Log(console: false);
        using var capture = log.Capture();
        try
        {
            var data = Path.Combine(Path.GetDirectoryName(folder.Root)!, "data");
            var rt = new Runtime(log);
            try
            {
                rt.Screen.Width = 1280;
                rt.Screen.Height = 720;
                rt.Module<StorageModule>().Open(data);
                ContentLibrary.UseContent(rt, folder.Root);
                if (file.Kind == "scenes" && !GameBoot.StartsTheGame(file.Name))
                    rt.Scenes.LoadSceneNow(file.Name);   // a demo scene, opened on its own as the desktop program does
                else
                {
                    // The game's own scenes and every template or tuning file: the game's application
                    // context (as it starts), then the scene, or the first level with a copy of the template.
                    BuildApplicationContext(rt);
                    rt.Scenes.LoadSceneNow(file.Kind == "scenes" ? file.Name : FirstLevel);
                    if (file.Kind == "templates") rt.Module<ContentLibrary>().Instantiate(file.Name);
                }
                // A level's context waits for the scene loader to run it; run it as the loader does.
                foreach (var context in rt.FindObjectsOfType<SceneContext>(includeInactive: true))
                    if (!context.IsRunning && context.Container is null) context.Run();
                for (int f = 0; f < Frames; f++) rt.Frame(1f / 60f);
            }
            finally
            {
                rt.Dispose();
                try { Directory.Delete(data, recursive: true); } catch (IOException) { }
            }
            var traced = capture.Errors.FirstOrDefault(e => e.Contains("   at ", StringComparison.Ordinal));
            if (traced is not null) return $"FAULT: an exception in the log: {traced}";
            return capture.Errors.Any() ? "logged error" : "clean";
        }
        catch (ContentException e)
        {
            bool namesFile = e.File.EndsWith(".json", StringComparison.Ordinal) && e.Message.StartsWith(e.File, StringComparison.Ordinal);
            bool namesPlace = e.JsonPath.Length > 0 || e.Problem.StartsWith("not valid JSON", StringComparison.Ordinal) || IsAboutTheWholeFile(e.Problem);
            return namesFile && namesPlace ? "content error" : $"FAULT: a content error without its file or path: {e.Message}";
        }
        catch (CompositionException e)
        {
            // It names the scene (or the application) and the object at fault; what went wrong inside
            // must be bad content or a composition fault, not a reader that broke on the file.
            var inner = e.InnerException;
            while (inner is { InnerException: not null } && inner is not ContentException) inner = inner.InnerException;
            bool composition = inner is null or ContentException or Autofac.Core.DependencyResolutionException
                || (inner is InvalidOperationException or ArgumentException && ThrownByTheGame(inner));
            return composition ? "composition error" : $"FAULT: {e.Message}\n{inner}";
        }
        catch (Exception e)
        {
            return $"FAULT: {e}";
        }
        finally
        {
            folder.Restore(file);
        }
    }

    private const string FirstLevel = "Level_0";

    // An installer's own check ("… needs …", "… has no …") rather than a library breaking on the file.
    private static bool ThrownByTheGame(Exception e) =>
        e.TargetSite?.DeclaringType?.Namespace?.StartsWith("Inkguard.", StringComparison.Ordinal) == true;

    private static void InterlockedMax(ref long target, long value)
    {
        for (long seen = Interlocked.Read(ref target); value > seen; seen = Interlocked.Read(ref target))
            if (Interlocked.CompareExchange(ref target, value, seen) == seen) return;
    }

    /// <summary>The application-wide context from the installers of its template, as the game's start makes it.</summary>
    private static void BuildApplicationContext(Runtime rt)
    {
        var project = rt.Module<ContentLibrary>().Instantiate(GameBoot.ProjectContextTemplate);
        rt.Scenes.DontDestroyOnLoad(project);
        rt.Module<ContextHost>().BuildApplicationContext(project.Components.OfType<IInstaller>().ToList());
    }

    // A file whose top is not what it should be has no path inside it to name.
    private static bool IsAboutTheWholeFile(string problem) =>
        problem.StartsWith("a scene file holds", StringComparison.Ordinal) || problem.StartsWith("expected an object", StringComparison.Ordinal);

    private static List<ContentFile> ShippedFiles(string root)
    {
        ComponentTypes.RegisterAssembly(typeof(GameBoot).Assembly);
        ComponentTypes.RegisterAssembly(typeof(ChaseTarget).Assembly);
        var files = new List<ContentFile>();
        foreach (var kind in new[] { "scenes", "templates", "config", "animators" })
            foreach (var path in Directory.GetFiles(Path.Combine(root, kind), "*.json").Order(StringComparer.Ordinal))
                files.Add(new ContentFile(kind, Path.GetFileNameWithoutExtension(path), $"{kind}/{Path.GetFileName(path)}", File.ReadAllBytes(path)));
        return files;
    }

    /// <summary>A worker's own copy of the content folder (all but the fonts).</summary>
    private sealed class ContentCopy : IDisposable
    {
        public ContentCopy(string shipped)
        {
            Root = Path.Combine(FuzzSettings.Scratch, "inkguard-fuzz-" + Guid.NewGuid().ToString("N"), "content");
            foreach (var kind in new[] { "scenes", "templates", "animators", "config" })
            {
                Directory.CreateDirectory(Path.Combine(Root, kind));
                var from = Path.Combine(shipped, kind);
                if (Directory.Exists(from))
                    foreach (var path in Directory.GetFiles(from, "*.json")) File.Copy(path, Path.Combine(Root, kind, Path.GetFileName(path)));
            }
        }

        public string Root { get; }

        public void Write(ContentFile file, byte[] bytes) => File.WriteAllBytes(Path.Combine(Root, file.RelativePath), bytes);

        public void Restore(ContentFile file) => Write(file, file.Bytes);

        public void Dispose()
        {
            try { Directory.Delete(Path.GetDirectoryName(Root)!, recursive: true); } catch (IOException) { }
        }
    }
}
