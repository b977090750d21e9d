/*
 * Writes a damaged file into a data folder, runs the start-up code over it and checks what is left
 * on disk and in the log. Both tests follow one pattern: FuzzSettings gives the case numbers, each
 * case builds its own random source, JsonMutator and folder, and up to four cases run at once. A
 * problem becomes a text that is queued with its replay hint and mutation steps, so one bad case
 * does not hide the others. Only after the loop does the test write its summary and fail if the
 * queue holds anything.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text;
using Inkguard.Engine.Logging;
using Inkguard.Engine.Storage;
using Inkguard.Game.Persistence;
using Inkguard.Game.Tests.Persistence;
using Xunit.Abstractions;

namespace Inkguard.Game.Tests.Fuzz;

/// <summary>
/// Damaged save and preference files at start-up: no exception may escape the readers, the game
/// always starts, and a file that could not be used is kept beside the new one, byte for byte.
/// </summary>
public class SaveFuzzTests(ITestOutputHelper output, FuzzReport report) : IClassFixture<FuzzReport>
{
    private const int DefaultSeed = 7_1225;
    private const int DefaultCases = 4000;
    /// <summary>
    /// Fixed, so that a replayed case hands PrepareRecord the same time.
    /// </summary>
    private static readonly DateTime Now = new(2026, 12, 25, 6, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// Replace leaves the text alone when it finds nothing, so these fragments must match
    /// FreshRecordJson to the letter, member order included, or Progress is just the fresh record.
    /// The accented name puts multi-byte letters in the way of the byte damage.
    /// </summary>
    private static readonly string Progress = DataFolderFixture.FreshRecordJson
        .Replace("\"EarnedGems\":0,\"CurrentLevelIndex\":0,\"CurrentMapIndex\":0", "\"EarnedGems\":5678,\"CurrentLevelIndex\":41,\"CurrentMapIndex\":3", StringComparison.Ordinal)
        .Replace("\"PlayerItems\":[]", "\"PlayerItems\":[{\"itemID\":{\"Name\":\"Épée\",\"Index\":2,\"ItemType\":1},\"ObtainedCount\":1}]", StringComparison.Ordinal);

    private const string StoredPreferences =
        "{\"ints\":{\"GameStartCount\":41,\"StickTutorial\":0,\"musicon\":1},\"floats\":{\"volume\":0.75,\"far\":\"Infinity\"},\"strings\":{\"name\":\"Ïnk\"}}";

    [Fact]
    public void Damaged_saves_start_the_game_and_are_kept_aside()
    {
        var settings = FuzzSettings.From(DefaultSeed, DefaultCases);
        var failures = new ConcurrentQueue<string>();
        // Shared by the parallel cases, hence the Interlocked increments.
        int keptAside = 0, read = 0;
        var clock = Stopwatch.StartNew();
        // Each case has its own folder; the writes wait for the disk, so several run at once.
        Parallel.ForEach(settings.CaseNumbers, new ParallelOptions { MaxDegreeOfParallelism = 4 }, n =>
        {
            var random = settings.RandomFor(n);
            var mutator = new JsonMutator(random);
            // Arguments are evaluated left to right: the record is drawn first, then the 1 to 3
            // steps, and then the mutator draws from the same source. That order is part of what a
            // seed replays.
            var damaged = mutator.Mutate(Encoding.UTF8.GetBytes(random.Next(2) == 0 ? Progress : DataFolderFixture.FreshRecordJson), 1 + random.Next(3));
            using var data = new DataFolderFixture(FuzzSettings.Scratch);
            Directory.CreateDirectory(data.Folder.Root);
            File.WriteAllBytes(data.SavePath, damaged);
            string? problem;
            try
            {
                // Asked before the service saves over the damaged file. Check uses the answer to
                // know whether a kept copy is due.
                bool parses = data.Dao().Load() is not null;
                var service = data.Service();
                var prefs = new Preferences(data.Folder.PathOf(Preferences.FileName), data.Log);
                // Only Level_0 and Level_3 count as existing scenes here, so whatever map the
                // damaged record names, the result must be 0 or 3.
                int map = CommonGameDataStartup.PrepareRecord(service, prefs, scene => scene is "Level_0" or "Level_3", Now);
                service.Save(service.GetData());   // a save during play
                problem = Check(data, damaged, parses, map);
                if (parses) Interlocked.Increment(ref read);
                else Interlocked.Increment(ref keptAside);
            }
            catch (Exception e)
            {
                // An exception leaving the loop body would keep Parallel.ForEach from starting
                // further cases, so it is turned into a problem text.
                problem = $"an exception escaped: {e}";
            }
            if (problem is not null) failures.Enqueue($"case {n} ({settings.Replay(n)}) after {string.Join("; ", mutator.Steps)}: {problem}");
        });
        report.Write(output, $"save fuzz: {settings.CaseNumbers.Count()} cases of seed {settings.Seed} in {clock.Elapsed.TotalSeconds:F1} s: {read} still read, {keptAside} kept aside");
        Assert.True(failures.IsEmpty, $"{failures.Count} cases (seed {settings.Seed}) failed:\n" + string.Join("\n", failures.Take(20)));
    }

    private static string? Check(DataFolderFixture data, byte[] damaged, bool parses, int map)
    {
        // The lines of a .NET stack trace begin with this indented "at".
        if (data.Capture.Errors.FirstOrDefault(e => e.Contains("   at ", StringComparison.Ordinal)) is { } traced) return $"a stack trace in the log: {traced}";
        if (map is not (0 or 3)) return $"map {map} has no level scene";
        var saved = data.Dao().Load();
        if (saved is null || saved.GameData.ValueGameData.UpdateVersionShot != GameDataVersion.Current) return "the save written at start does not read back as a current record";
        // A save that was read needs no copy, so the checks below are for an unreadable one only.
        if (parses) return null;
        var kept = Directory.GetFiles(data.Folder.Root, "commonPlayerData.unread-*");
        if (kept.Length != 1) return $"{kept.Length} copies of the unreadable save were kept";
        if (!File.ReadAllBytes(kept[0]).AsSpan().SequenceEqual(damaged)) return "the kept copy is not the file as it was";
        // GetFiles returns paths that include the folder, so the warning must give the whole path
        // and not the file name alone.
        if (!data.Capture.Warnings.Any(w => w.Contains(kept[0], StringComparison.Ordinal))) return "no warning names the kept copy";
        return null;
    }

    [Fact]
    public void Damaged_preferences_start_empty_and_are_kept_aside()
    {
        // The next seed moves each case's sum in RandomFor by 1,000,003, well past the 4000 case
        // numbers, so the two tests use different sums. With INKGUARD_FUZZ_SEED set, both run from
        // that one seed.
        var settings = FuzzSettings.From(DefaultSeed + 1, DefaultCases);
        var failures = new ConcurrentQueue<string>();
        int keptAside = 0, read = 0;
        var clock = Stopwatch.StartNew();
        // Each case has its own folder; the writes wait for the disk, so several run at once.
        Parallel.ForEach(settings.CaseNumbers, new ParallelOptions { MaxDegreeOfParallelism = 4 }, n =>
        {
            var random = settings.RandomFor(n);
            var mutator = new JsonMutator(random);
            var damaged = mutator.Mutate(Encoding.UTF8.GetBytes(StoredPreferences), 1 + random.Next(3));
            using var data = new DataFolderFixture(FuzzSettings.Scratch);
            Directory.CreateDirectory(data.Folder.Root);
            var path = data.Folder.PathOf(Preferences.FileName);
            File.WriteAllBytes(path, damaged);
            string? problem = null;
            try
            {
                var prefs = new Preferences(path, data.Log);
                // The count and the flag are read before SetInt adds an entry, so they describe
                // the damaged file alone.
                int count = prefs.Count;
                bool failed = prefs.LoadFailed;
                prefs.SetInt("musicon", 1);   // as every start does
                if (!prefs.Save()) problem = "the save failed: " + string.Join(" / ", data.Capture.Errors);
                // A second instance reads the file from disk, so the check does not rest on values
                // the first one holds in memory.
                var again = new Preferences(path, data.Log);
                if (problem is null && (again.LoadFailed || again.GetInt("musicon") != 1)) problem = "the saved preferences do not read back";
                // The first problem found is the one reported: each later check runs only while
                // problem is null.
                if (problem is null && failed)
                {
                    Interlocked.Increment(ref keptAside);
                    var kept = Directory.GetFiles(data.Folder.Root, Preferences.FileName + ".unread-*");
                    if (count != 0) problem = "a file that failed to load left preferences behind";
                    else if (kept.Length != 1) problem = $"{kept.Length} copies of the unreadable file were kept";
                    else if (!File.ReadAllBytes(kept[0]).AsSpan().SequenceEqual(damaged)) problem = "the kept copy is not the file as it was";
                }
                else if (problem is null) Interlocked.Increment(ref read);
                if (problem is null && data.Capture.Errors.FirstOrDefault(e => e.Contains("   at ", StringComparison.Ordinal)) is { } traced)
                    problem = $"a stack trace in the log: {traced}";
            }
            catch (Exception e)
            {
                problem = $"an exception escaped: {e}";
            }
            if (problem is not null) failures.Enqueue($"case {n} ({settings.Replay(n)}) after {string.Join("; ", mutator.Steps)}: {problem}");
        });
        report.Write(output, $"preferences fuzz: {settings.CaseNumbers.Count()} cases of seed {settings.Seed} in {clock.Elapsed.TotalSeconds:F1} s: {read} still read, {keptAside} kept aside");
        Assert.True(failures.IsEmpty, $"{failures.Count} cases (seed {settings.Seed}) failed:\n" + string.Join("\n", failures.Take(20)));
    }
}
