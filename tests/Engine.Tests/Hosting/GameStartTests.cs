/*
 * Runs the built game headless in child processes through GameProcess.Run and judges it by exit
 * code, console text and the files left in its data folder. The three counted starts share one
 * data folder, so state carries over from process to process. The tuning-file cases each damage a
 * private copy of the content, which the game is pointed to through INKGUARD_CONTENT. Folders go
 * in finally blocks or by disposal, so a failed assertion does not keep them.
 */
using System.Text.Json;
using Inkguard.Engine.Scenes;

namespace Inkguard.Engine.Tests.Hosting;

/// <summary>The game as a player starts it: its options, its counted starts, and a tuning file it cannot do without.</summary>
public class GameStartTests
{
    [Fact]
    public void Help_prints_every_option_and_quits_with_code_0()
    {
        var (exitCode, output) = GameProcess.Run(["--help"]);

        Assert.True(exitCode == 0, $"the game exited with {exitCode}:\n{output}");
        // The two leading spaces match an option's indented entry in the list, so a mention inside
        // a sentence does not count.
        foreach (var option in new[] { "--scene", "--frames", "--screenshot", "--headless", "--data-dir", "--debug-draw", "--developer", "--seed", "--autoplay", "--record", "--replay", "--help" })
            Assert.Contains($"  {option}", output);
        Assert.Contains("xvfb-run -a", output);
    }

    [Fact]
    public void Three_starts_count_three_store_a_fresh_record_and_switch_the_stick_tutorial_and_sound_on()
    {
        var folder = Directory.CreateTempSubdirectory("inkguard-starts-");
        try
        {
            // The starts must run one after another on the same folder: each reads the count its
            // predecessor stored, which is how the last one arrives at 3.
            for (int start = 1; start <= 3; start++)
            {
                var (exitCode, output) = GameProcess.Run(["--headless", "--frames", "200", "--data-dir", folder.FullName]);
                Assert.True(exitCode == 0, $"start {start} exited with {exitCode}:\n{output}");
                Assert.DoesNotContain("[error]", output);
                Assert.DoesNotContain("[warning]", output);
                Assert.Contains("STAGE: Enter GameStart", output);
            }

            // Compared as exact text, so a field that is added, renamed, reordered or given
            // another default fails here and needs this string updated.
            Assert.Equal(
                """{"GameData":{"ValueGameData":{"UpdateVersionShot":22,"EarnedStars":0,"EarnedGems":0,"CurrentLevelIndex":0,"CurrentMapIndex":0,"IsNextLevelUnlocked":false,"EquippedWeapon":{"Name":"","Index":0,"ItemType":0},"IsNewItemAvaibleNotification":false,"DisabledVibration":false},"ReferenceGameData":{"PlayerItems":[]}}}""",
                File.ReadAllText(Path.Combine(folder.FullName, "commonPlayerData")));
            using var preferences = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder.FullName, "preferences.json")));
            var ints = preferences.RootElement.GetProperty("ints");
            Assert.Equal(3, ints.GetProperty("GameStartCount").GetInt32());
            Assert.Equal(1, ints.GetProperty("StickTutorial").GetInt32());
            Assert.Equal(1, ints.GetProperty("musicon").GetInt32());
            Assert.Equal(1, ints.GetProperty("soundfxon").GetInt32());

            // One JSON object per line, and the file spans all three starts. The list is built
            // once because the checks below go through it several times.
            var events = File.ReadAllLines(Path.Combine(folder.FullName, "events.jsonl")).Select(l => JsonDocument.Parse(l).RootElement).ToList();
            // TryGetProperty lets events without a name pass by; GetProperty would throw on them.
            var starts = events.Where(e => e.TryGetProperty("name", out var n) && n.GetString() == "game_start").ToList();
            Assert.Equal([1, 2, 3], starts.Select(e => e.GetProperty("properties").GetProperty("count").GetInt32()));
            var sessions = events.Where(e => e.TryGetProperty("name", out var n) && n.GetString() == "session_count").ToList();
            Assert.Equal(3, sessions[^1].GetProperty("value").GetInt32());
            // One level start per run. The kind is read first because call is only looked up on
            // level events.
            Assert.Equal(3, events.Count(e => e.GetProperty("kind").GetString() == "level" && e.GetProperty("call").GetString() == "ProgressionStart"));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// A null config deletes the file; any other text replaces it whole. The second case lacks
    /// several fields yet expects only the first to be reported, the third has a word where a
    /// number belongs, and the last stops in the middle of an object.
    /// </summary>
    [Theory]
    [InlineData(null, "config/GameConfig.json: the game's tuning file is missing")]
    [InlineData("{ \"GlobalConfig\": { \"MapsCount\": 0 } }", "config/GameConfig.json: GlobalConfig.SpawnerActivationDistance: missing")]
    [InlineData("{ \"GlobalConfig\": { \"MapsCount\": \"three\", \"SpawnerActivationDistance\": 1, \"SpawnerDeactivationDistance\": 1, \"MaxDrawSumDistance\": 1, \"CleanupDistance\": 1 }, \"EnemyConfig\": { \"DistancePlayerToEnemySpeedMultiplier\": [[0, 1]] } }",
        "config/GameConfig.json: GlobalConfig.MapsCount: expected a whole number")]
    [InlineData("{ \"GlobalConfig\": ", "config/GameConfig.json: not valid JSON")]
    public void A_missing_or_broken_tuning_file_is_one_error_naming_file_and_field_and_exit_1(string? config, string line)
    {
        using var content = CopyOfContent();
        var file = Path.Combine(content.Root, "config", "GameConfig.json");
        if (config is null) File.Delete(file);
        else File.WriteAllText(file, config);
        var folder = Directory.CreateTempSubdirectory("inkguard-data-");
        try
        {
            var (exitCode, output) = GameProcess.Run(["--headless", "--frames", "3", "--data-dir", folder.FullName],
                xvfb: null, ("INKGUARD_CONTENT", content.Root));

            Assert.True(exitCode == 1, $"the game exited with {exitCode}:\n{output}");
            // Single fails on no error line as well as on two, which holds the game to exactly one
            // report per broken file.
            var error = Assert.Single(output.Split('\n'), l => l.StartsWith("[error]", StringComparison.Ordinal));
            // The message starts with the content folder's own name, which differs for each
            // temporary copy and so is taken from the path.
            Assert.StartsWith($"[error] {Path.GetFileName(content.Root)}/{line}", error, StringComparison.Ordinal);
            // Stack trace lines in .NET begin this way, so this rules out a printed exception
            // trace.
            Assert.DoesNotContain("   at ", output, StringComparison.Ordinal);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>The game's scenes, templates, animators and tuning in a throw-away folder (no fonts: it runs headless).</summary>
    private static Scenes.TempContent CopyOfContent()
    {
        // Ownership passes to the caller, whose using declaration removes the copy.
        var copy = new Scenes.TempContent();
        var root = ContentPaths.FindRoot();
        // A new content folder that the game needs in order to start headless has to be added
        // here, or the copy will lack it.
        foreach (var folder in new[] { "scenes", "templates", "animators", "config" })
        {
            var source = Path.Combine(root, folder);
            if (!Directory.Exists(source)) continue;
            foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
            {
                // The path below the source folder is kept, so scenes/a/b.json lands in
                // scenes/a/b.json of the copy.
                var target = Path.Combine(copy.Root, folder, Path.GetRelativePath(source, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
        }
        return copy;
    }
}
