/*
 * Plays the game through GameRun with a bot as the input feed, and checks that equal seeds give
 * equal state hashes and that a recording replays to its own checkpoints. Record and Replay form a
 * pair: the first writes the bot's run to memory, the second feeds the read-back recording to a
 * fresh game with the same seed. One test alters the recorded pointer to see that a mismatch is
 * reported, and another checks that the bot can win the first level.
 */
using Inkguard.Engine.Replay;
using Inkguard.Game.App;

namespace Inkguard.Game.Tests.App;

/// <summary>The real game from its content, played by the autoplay player, headless.</summary>
public class AutoplayTests
{
    private const int Frames = 900;

    [Fact]
    public void Two_runs_with_one_seed_and_the_bot_playing_are_identical_frame_by_frame()
    {
        List<ulong> Run()
        {
            using var run = new GameRun(seed: 7);
            var hashes = new List<ulong>();
            var checkpoints = run.Runtime.Module<RunCheckpoints>();
            // The until callback runs after each frame, so it serves here to take one hash per
            // frame; returning false keeps the run going to its full 900 frames.
            run.Frames(Frames, new AutoplayInput(_ => { }), until: () =>
            {
                hashes.Add(checkpoints.Hash());
                return false;
            });
            Assert.Empty(run.Errors);
            return hashes;
        }

        var first = Run();
        var second = Run();
        // Minus one stands for no difference, since index 0 is a real frame; the message adds one
        // to count frames from 1.
        int differs = Enumerable.Range(0, Frames).FirstOrDefault(i => first[i] != second[i], -1);
        Assert.True(differs < 0, $"the runs part at frame {differs + 1}");
    }

    private static (Recording Recording, List<string> Lines) Record(int seed, int frames)
    {
        using var run = new GameRun(seed);
        var stream = new MemoryStream();
        var lines = new List<string>();
        using var recorder = new InputRecorder(run.Runtime, new RecordingWriter(stream, seed, "test", [], []), "run.rec");
        run.Frames(frames, new AutoplayInput(lines.Add), recorder);
        recorder.Finish();
        return (RecordingReader.Read(stream.ToArray(), "run.rec"), lines);
    }

    private static InputReplay Replay(Recording recording)
    {
        using var run = new GameRun(recording.Seed);
        var replay = new InputReplay(run.Runtime, recording);
        // The replay is both feed and observer: it supplies the input and sees the game before and
        // after each frame. The count is no real limit, as the run ends when the feed returns
        // false.
        run.Frames(int.MaxValue, replay, replay);
        replay.Finish();
        return replay;
    }

    [Fact]
    public void A_recorded_run_replays_to_the_same_hash_at_each_level_end_and_at_the_end()
    {
        // Into the second level, with strokes and deaths: the replay runs without the bot, so
        // anything the bot did to the game beyond the pointer (a ray cast that brings the physics
        // up to date, a filter made in the world) shows as a divergence.
        var (recording, lines) = Record(seed: 7, frames: 2400);
        Assert.Contains(lines, l => l.StartsWith("autoplay: level 0 won after ", StringComparison.Ordinal));
        Assert.Contains(recording.Checkpoints, c => c is { Kind: CheckpointKind.Game, Label: "Level_0 won" });
        Assert.Contains(recording.Checkpoints, c => c is { Kind: CheckpointKind.Game, Label: "Level_1 won" });

        var replay = Replay(recording);
        Assert.True(replay.Completed, replay.Divergence);
        Assert.Equal(recording.Checkpoints.Count, replay.Matched);
    }

    [Fact]
    public void A_recording_whose_input_was_changed_is_reported_as_a_divergence_at_a_frame()
    {
        var (recording, _) = Record(seed: 7, Frames);
        // The player never touches the screen: the menu waits, and the level is not won where it was.
        var frames = recording.Frames.Select(f => f with { PointerDown = false, PointerPressedEdge = false, PointerReleasedEdge = false }).ToList();
        // Checkpoints and final hash stay those of the untouched run, so the altered input has
        // something to disagree with.
        var changed = new Recording
        {
            Seed = recording.Seed, GameVersion = recording.GameVersion, Settings = recording.Settings, Files = recording.Files,
            Frames = frames, KeyChanges = recording.KeyChanges, Checkpoints = recording.Checkpoints, FinalHash = recording.FinalHash,
        };

        var replay = Replay(changed);
        Assert.False(replay.Completed);
        Assert.Matches(@"^replay: diverged at frame \d+ \(Level_0", replay.Divergence);
    }

    [Fact]
    public void The_bot_wins_Level_0_within_three_tries()
    {
        using var run = new GameRun(seed: 7);
        var results = new List<AutoplayResult>();
        var bot = new AutoplayInput(_ => { });
        bot.LevelEnded += results.Add;
        // At 60 frames a second this is 43,200 frames, or three tries of 240 seconds; the run
        // stops sooner at the first win or the third result.
        run.Frames(3 * 60 * 240, bot, until: () => results.Count == 3 || results.Any(r => r.Won));

        Assert.True(results.Any(r => r is { Scene: "Level_0", Won: true }), $"after {results.Count} tries: {string.Join("; ", results)}");
        Assert.Empty(run.Errors);
    }
}
