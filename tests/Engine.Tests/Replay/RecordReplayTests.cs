/*
 * Checks that a run of ReplayWorld can be repeated exactly, first by running it twice and then
 * through a recording. Record plays the scripted input through the headless host and returns the
 * file's bytes with the input readings the world noted. Replay feeds such a recording into a
 * second world, which must already have the recorded seed. The tests then compare readings,
 * checkpoints and hashes, or make the second world drift on purpose and check where the replay
 * stops.
 */
using Inkguard.Engine.Raylib.Hosting;
using Inkguard.Engine.Replay;

namespace Inkguard.Engine.Tests.Replay;

public class RecordReplayTests
{
    /// <summary>
    /// Must stay above 150, the frame at which ReplayWorld reaches its checkpoint by default. The
    /// expected texts also depend on it: "all 200 frames played" below and "frame 201" in
    /// RecordingRefusalTests.
    /// </summary>
    private const int Frames = 200;

    private static List<ulong> HashesPerFrame(int seed)
    {
        using var world = new ReplayWorld(seed);
        var input = new ReplayWorld.ScriptedInput();
        var hashes = new List<ulong>();
        var checkpoints = world.Runtime.Module<RunCheckpoints>();
        for (int i = 0; i < Frames; i++)
        {
            // Set afresh for each frame because Feed may change it through the ref: from its 101st
            // call the script makes it 1/30. Feed comes before Frame so that the frame reads this
            // input.
            float dt = 1f / 60f;
            input.Feed(world.Runtime, ref dt);
            world.Runtime.Frame(dt);
            hashes.Add(checkpoints.Hash());
        }
        return hashes;
    }

    [Fact]
    public void Two_runs_with_the_same_seed_and_input_agree_on_every_frame_and_another_seed_does_not()
    {
        var first = HashesPerFrame(11);
        Assert.Equal(first, HashesPerFrame(11));
        var other = HashesPerFrame(12);
        // The runs must differ from the very first frame, as the wanderers draw a random step in
        // every update.
        Assert.All(Enumerable.Range(0, Frames), i => Assert.NotEqual(first[i], other[i]));
    }

    /// <summary>Records a run of the world through the headless host; returns the file's bytes and what the frames read.</summary>
    internal static (byte[] Bytes, List<string> Reads) Record(int seed = 21)
    {
        using var world = new ReplayWorld(seed);
        var stream = new MemoryStream();
        // The writer gets the same seed as the world, so the file names the seed its frames were
        // really played with.
        var writer = new RecordingWriter(stream, seed, "test 1.0", [new("scene", "Level_0")], [new RecordedFile("commonPlayerData", "{}"u8.ToArray())]);
        using var recorder = new InputRecorder(world.Runtime, writer, "run.rec");
        HeadlessHost.Run(world.Runtime, new HostOptions { Frames = Frames, Input = new ReplayWorld.ScriptedInput(), Observers = [recorder] });
        // Finish must come before the bytes are taken; without it the reader would see a run that
        // never ended and refuse it as truncated.
        recorder.Finish();
        return (stream.ToArray(), world.Reads);
    }

    private static InputReplay Replay(Recording recording, ReplayWorld world)
    {
        var replay = new InputReplay(world.Runtime, recording);
        // The replay is both the input and an observer: it supplies each frame's input and checks
        // the result. No frame count is given, so the replay itself has to end the run.
        HeadlessHost.Run(world.Runtime, new HostOptions { Input = replay, Observers = [replay] });
        return replay;
    }

    [Fact]
    public void A_recorded_run_replays_through_the_host_to_the_same_reads_checkpoints_and_final_hash()
    {
        var (bytes, reads) = Record();
        var recording = RecordingReader.Read(bytes, "run.rec");
        Assert.Equal((21, "test 1.0", "Level_0"), (recording.Seed, recording.GameVersion, recording.Setting("scene")));
        Assert.Equal("{}"u8.ToArray(), Assert.Single(recording.Files).Content);
        Assert.Equal(Frames, recording.Frames.Count);
        // Three periodic fingerprints and the level's end.
        Assert.Equal(["Level_0 won"], recording.Checkpoints.Where(c => c.Kind == CheckpointKind.Game).Select(c => c.Label));
        Assert.Equal(4, recording.Checkpoints.Count);
        // A frame carries what changed: here the pointer moves every frame (a byte and two floats).
        Assert.InRange(bytes.Length, Frames * 9, Frames * 11);

        using var world = new ReplayWorld(seed: 999); // the replay's seed comes from the recording
        // Has to happen before the first frame; a random step drawn from seed 999 would already
        // put the wanderers elsewhere.
        world.Runtime.Random.Reseed(recording.Seed);
        using var log = world.Runtime.Log.Capture();
        var replay = Replay(recording, world);

        Assert.True(replay.Finish(), replay.Divergence);
        Assert.True(replay.Completed);
        Assert.Equal(4, replay.Matched);
        Assert.Equal(reads, world.Reads);
        Assert.Single(world.Reads, r => r.EndsWith(" focus lost", StringComparison.Ordinal)); // the lost focus came back in its frame
        Assert.Contains(log.Lines, l => l.Message.StartsWith("replay: Level_0 won at frame 150, world hash ", StringComparison.Ordinal));
        Assert.Contains(log.Lines, l => l.Message.StartsWith("replay: all 200 frames played; 4 checkpoints and the final world hash", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row changes one thing in a world with the right seed. The extra draw at 100 shifts
    /// later random steps, which shows only in the hash at 120. Moving the checkpoint to 170 leaves
    /// the course alone, so the replay fails at 150, where the recorded one is missing. Moving it
    /// to 130 fails there, because it comes before the recording's.
    /// </summary>
    [Theory]
    [InlineData(150, 100, "replay: diverged at frame 120 (")]                   // one draw more at 100: caught at the next fingerprint
    [InlineData(170, -1, "replay: diverged at frame 150 (Level_0 won): the recording reached \"Level_0 won\" here, the replay did not")]
    [InlineData(130, -1, "replay: diverged at frame 130 (Level_0 won): the replay reached \"Level_0 won\" here, the recording reached \"Level_0 won\" at frame 150")]
    public void A_replay_that_drifts_says_at_which_frame_and_level_and_stops_there(int checkpointFrame, int extraDraw, string says)
    {
        var recording = RecordingReader.Read(Record().Bytes, "run.rec");
        using var world = new ReplayWorld(recording.Seed, checkpointFrame, extraDraw);
        using var log = world.Runtime.Log.Capture();
        var replay = Replay(recording, world);

        Assert.False(replay.Finish());
        Assert.StartsWith(says, replay.Divergence);
        Assert.Contains(log.Lines, l => l.Level == Logging.LogLevel.Error && l.Message == replay.Divergence);
        Assert.True(replay.FramesPlayed < Frames, "the replay stops at the divergence");
    }
}
