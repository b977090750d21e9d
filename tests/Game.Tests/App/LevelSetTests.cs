/*
 * Checks the level files in two ways, by playing them and by looking at what they hold. The
 * playing test goes through Play, which runs a level in two games in turn, first with the bot
 * drawing and then with it idle, and returns an Outcome; the test gathers these from several
 * threads, prints a table and reports the faults together. The content tests load scenes without
 * running frames and share one lazy scan of the levels. The level numbers come from the content
 * folder, not from a list kept here.
 */
using System.Collections.Concurrent;
using System.Globalization;
using Inkguard.Engine.Scenes;
using Inkguard.Game.App;
using Inkguard.Game.Enemies;
using Xunit.Abstractions;

namespace Inkguard.Game.Tests.App;

/// <summary>
/// The shipped level set, played headless by the autoplay player: it wins every level within three
/// tries, never without drawing, and a player who does nothing loses every level that has enemies.
/// The levels play side by side, each in a game of its own, so the set takes about as long as its
/// longest level.
/// </summary>
public sealed class LevelSetTests
{
    /// <summary>The tries the bot gets per level.</summary>
    public const int Tries = 3;

    /// <summary>A try longer than this (game seconds) counts as stuck.</summary>
    public const int SecondsPerTry = 150;

    private readonly ITestOutputHelper _output;

    public LevelSetTests(ITestOutputHelper output) => _output = output;

    private static List<int> Levels => LevelValidator.LevelNumbers(ContentPaths.FindRoot());

    /// <summary>
    /// Idle is null when the idle game reached no level end within its frames, which is a different
    /// case from a loss.
    /// </summary>
    private sealed record Outcome(int Level, List<AutoplayResult> Tries, AutoplayResult? Idle, bool HasEnemies, List<string> Errors);

    [Fact]
    public void The_bot_wins_every_level_within_three_tries_and_doing_nothing_loses_each_level_with_enemies()
    {
        var levels = Levels;
        Assert.True(levels.Count >= 12, $"{levels.Count} levels");
        var outcomes = new ConcurrentBag<Outcome>();
        // Half the processors are used but at least two: 16 give 8, and 2 still give 2. The bag
        // takes results from several threads in no set order, so they are sorted by level below.
        Parallel.ForEach(levels, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(2, Environment.ProcessorCount / 2) }, n => outcomes.Add(Play(n)));

        var table = outcomes.OrderBy(o => o.Level).ToList();
        _output.WriteLine("| level | tries | strokes in the win | killed | doing nothing |");
        _output.WriteLine("|---|---|---|---|---|");
        foreach (var o in table)
        {
            // Without a win this is a default result with Won false, which the row shows as "not
            // won".
            var win = o.Tries.FirstOrDefault(t => t.Won);
            // Play stops at the first win, so the count of tries is also the number of the winning
            // try.
            _output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {o.Level} | {(win.Won ? o.Tries.Count.ToString(CultureInfo.InvariantCulture) : "not won")} | {(win.Won ? win.Strokes : 0)} | {(win.Won ? win.EnemiesKilled : 0)} | {(o.Idle is { } idle ? (idle.Won ? "won" : $"lost after {idle.Seconds:0} s") : "no end")} |"));
        }

        var faults = new List<string>();
        foreach (var o in table)
        {
            var win = o.Tries.FirstOrDefault(t => t.Won);
            if (!win.Won) faults.Add($"Level_{o.Level}: not won in {Tries} tries ({string.Join("; ", o.Tries)})");
            else if (win.Strokes == 0) faults.Add($"Level_{o.Level}: won without a stroke ({win})");
            // Just a recorded loss passes: the pattern rejects both a win and a null Idle. A level
            // where no spawner has an enemy to give is exempt.
            if (o.HasEnemies && o.Idle is not { Won: false }) faults.Add($"Level_{o.Level}: doing nothing does not lose it ({o.Idle?.ToString() ?? "no end"})");
            faults.AddRange(o.Errors.Select(e => $"Level_{o.Level}: {e}"));
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>What each level scene holds and its sky, the scenes loaded bare (nothing runs), once for every test here.</summary>
    private static readonly Lazy<(Dictionary<int, List<Type>> Contents, Dictionary<int, Engine.Core.Color> Skies)> Scan = new(ScanLevels);

    private static Dictionary<int, List<Type>> Contents(out Dictionary<int, Engine.Core.Color> skies)
    {
        skies = Scan.Value.Skies;
        return Scan.Value.Contents;
    }

    private static (Dictionary<int, List<Type>>, Dictionary<int, Engine.Core.Color>) ScanLevels()
    {
        var contents = new Dictionary<int, List<Type>>();
        var skies = new Dictionary<int, Engine.Core.Color>();
        foreach (var n in Levels)
        {
            // A runtime per level, disposed at the end of the turn, keeps one scene's objects out
            // of the next scan; the types and colours kept outlive it.
            using var rt = new Engine.Core.Runtime(new Engine.Logging.Log(console: false));
            ContentLibrary.UseContent(rt);
            rt.Scenes.LoadSceneNow($"Level_{n}");
            // Inactive objects count too. GetType gives the exact type, so a class derived from a
            // listed piece does not stand for it in the theory below.
            contents[n] = rt.FindObjectsOfType<Engine.Core.Component>(includeInactive: true).Select(c => c.GetType()).Distinct().ToList();
            // A level where no camera group is found throws here; the Lazy keeps that exception,
            // so every test that reads the scan fails with it.
            skies[n] = rt.FindObjectOfType<Inkguard.Game.Player.MainCameraGroup>()!.Camera.Background;
        }
        return (contents, skies);
    }

    [Theory]
    [InlineData(typeof(EnemySpawnerView))]
    [InlineData(typeof(Inkguard.Game.Enemies.Hazards.SawView))]
    [InlineData(typeof(Inkguard.Game.Enemies.Hazards.GuitarSawObstacle))]
    [InlineData(typeof(Inkguard.Game.Enemies.Hazards.ExplosionBarrelView))]
    [InlineData(typeof(Inkguard.Game.Enemies.Hazards.ObstacleView))]
    [InlineData(typeof(Inkguard.Game.Level.GateView))]
    [InlineData(typeof(Inkguard.Game.Level.ChoiceReactiveSkySwitcherView))]
    [InlineData(typeof(Inkguard.Game.Level.ChoiceReactiveAnimatorSwitchView))]
    [InlineData(typeof(Inkguard.Game.Level.ChoiceReactiveSimpleSwitchView))]
    [InlineData(typeof(Inkguard.Game.Level.ChoiceReactiveSimpleEnablerView))]
    [InlineData(typeof(Inkguard.Game.Level.CoinView))]
    [InlineData(typeof(Inkguard.Game.Level.RoadResourceView))]
    [InlineData(typeof(Inkguard.Game.Level.RandomEnabler))]
    [InlineData(typeof(Inkguard.Game.Drawing.DestroyableEnvironment))]
    [InlineData(typeof(Inkguard.Game.Drawing.DrawHintView))]
    public void Every_piece_of_the_game_stands_in_at_least_one_level(Type piece)
    {
        var contents = Contents(out _);
        Assert.True(contents.Values.Any(types => types.Contains(piece)), $"no level has a {piece.Name}");
    }

    [Fact]
    public void Each_level_has_a_sky_of_its_own_and_the_first_one_teaches_drawing_with_one_spawner()
    {
        var contents = Contents(out var skies);
        // Skies are compared by exact colour; two alike in levels 0 and 3 read "Level_0 and
        // Level_3".
        var same = skies.GroupBy(s => s.Value).Where(g => g.Count() > 1).Select(g => string.Join(" and ", g.Select(s => $"Level_{s.Key}"))).ToList();
        Assert.True(same.Count == 0, $"one sky for {string.Join("; ", same)}");
        using var rt = new Engine.Core.Runtime(new Engine.Logging.Log(console: false));
        ContentLibrary.UseContent(rt);
        rt.Scenes.LoadSceneNow("Level_0");
        var spawner = Assert.Single(rt.FindObjectsOfType<EnemySpawnerView>());
        Assert.InRange(spawner.MaxSpawned, 2, 5);
        Assert.Contains(typeof(Inkguard.Game.Drawing.DrawHintView), contents[0]);
    }

    private static Outcome Play(int level)
    {
        string scene = $"Level_{level}";
        var errors = new List<string>();
        var tries = new List<AutoplayResult>();
        // Seeds are fixed by level, so a failure can be repeated: level 3 plays with 103 here and
        // 203 below.
        using (var run = new GameRun(seed: 100 + level, scene))
        {
            var bot = new AutoplayInput(_ => { });
            bot.LevelEnded += r => { if (r.Scene == scene) tries.Add(r); };
            // The 27,000 frames are shared by the three tries, so a short try leaves more time to
            // the next.
            run.Frames(Tries * SecondsPerTry * 60, bot, until: () => tries.Count == Tries || tries.Any(t => t.Won));
            errors.AddRange(run.Errors);
        }
        AutoplayResult? idle = null;
        bool hasEnemies;
        using (var run = new GameRun(seed: 200 + level, scene))
        {
            var bot = new AutoplayInput(_ => { }) { Idle = true };
            bot.LevelEnded += r => idle ??= r;
            run.Frames(SecondsPerTry * 60, bot, until: () => idle is not null);
            // Read while the game still exists, since the using block disposes it next.
            hasEnemies = run.Runtime.FindObjectsOfType<EnemySpawnerView>().Any(s => s.MaxSpawned > 0);
            errors.AddRange(run.Errors);
        }
        return new Outcome(level, tries, idle, hasEnemies, errors);
    }
}
