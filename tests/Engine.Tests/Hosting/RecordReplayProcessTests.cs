/*
 * Records a seeded headless run in one game process, replays the file in a second and expects the
 * same final world hash, then halves the file and expects a third process to refuse it. The order
 * matters: the hash to compare comes from the recorder's output, and the truncation overwrites the
 * recording.
 */
namespace Inkguard.Engine.Tests.Hosting;

/// <summary>The game's own --record and --replay, across two processes.</summary>
public class RecordReplayProcessTests
{
    [Fact]
    public void A_run_recorded_by_one_process_replays_in_another_to_the_same_hashes_and_a_damaged_one_is_refused()
    {
        var folder = Directory.CreateTempSubdirectory("inkguard-replay-");
        try
        {
            var file = Path.Combine(folder.FullName, "run.rec");
            var (exitCode, output) = GameProcess.Run(
                ["--headless", "--scene", "PhysicsDemo", "--frames", "180", "--seed", "3", "--record", file, "--data-dir", folder.FullName]);
            Assert.True(exitCode == 0, $"recording exited with {exitCode}:\n{output}");
            Assert.Contains("[info] Random seed 3", output);
            var recorded = output.Split('\n').Single(l => l.Contains("record: 180 frames written", StringComparison.Ordinal));
            // The hash is the last word of the line; Trim drops a carriage return that splitting
            // on the line feed can leave.
            var hash = recorded[(recorded.LastIndexOf(' ') + 1)..].Trim();

            (exitCode, output) = GameProcess.Run(["--headless", "--replay", file]);
            Assert.True(exitCode == 0, $"the replay exited with {exitCode}:\n{output}");
            Assert.Contains("[info] Random seed 3 (from the recording)", output);
            Assert.Contains($"replay: all 180 frames played; 3 checkpoints and the final world hash {hash} match the recording", output);

            var bytes = File.ReadAllBytes(file);
            // Half the file is enough to get past the start of the recording, so the refusal is
            // expected to name a frame.
            File.WriteAllBytes(file, bytes[..(bytes.Length / 2)]);
            (exitCode, output) = GameProcess.Run(["--headless", "--replay", file]);
            Assert.True(exitCode == 2, $"a truncated replay exited with {exitCode}:\n{output}");
            // The refusal must be the only output; trimming keeps the final line break from
            // counting as a second line.
            var line = Assert.Single(output.Trim().Split('\n'));
            Assert.StartsWith($"Cannot replay \"{file}\": it is truncated (it stops inside frame ", line);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
