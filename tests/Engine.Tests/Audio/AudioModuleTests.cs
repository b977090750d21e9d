/*
 * Runs the audio module inside a real runtime with a fake output that records or counts what
 * reaches it, then checks the synthesiser's sample maths on its own. The audio tests follow one
 * path: PlayOneShot asks for a sound, Frame steps the runtime, and only then are the output and
 * the module's counters read. Clips here hold two samples, since the fakes look at no audio data.
 */
using Inkguard.Engine.Audio;
using Inkguard.Engine.Core;

namespace Inkguard.Engine.Tests.Audio;

public class AudioModuleTests
{
    private sealed class Speaker : ISoundOutput
    {
        public readonly List<(string Clip, float Volume)> Played = new();
        public void Play(SoundClip clip, float volume) => Played.Add((clip.Name, volume));
    }

    private static SoundClip Clip(string name) => new(name, [0.1f, -0.1f], 22050);

    [Fact]
    public void A_clip_asked_for_many_times_in_a_frame_plays_once_at_the_loudest_volume_and_again_next_frame()
    {
        using var runtime = new Runtime(new Logging.Log(console: false));
        var audio = runtime.Module<AudioModule>();
        var speaker = new Speaker();
        audio.Output = speaker;
        var source = new AudioSource { Volume = 0.5f };
        SoundClip crunch = Clip("crunch"), tick = Clip("tick");

        runtime.Frame(1f / 60);
        // Fifty requests must merge into one play at the loudest request: 1 times the source's 0.5
        // gives 0.5. Taking the first or last request instead would give 0.25.
        for (int i = 0; i < 50; i++) audio.PlayOneShot(source, crunch, i == 7 ? 1f : 0.5f);
        audio.PlayOneShot(source, tick);
        runtime.Frame(1f / 60);
        Assert.Equal([("crunch", 0.5f), ("tick", 0.5f)], speaker.Played);

        audio.PlayOneShot(source, crunch);
        runtime.Frame(1f / 60);
        Assert.Equal(3, speaker.Played.Count);
        // The counter follows merged plays, not requests: two from the first busy frame and one
        // from this.
        Assert.Equal(3, audio.PlayedCount);
    }

    [Fact]
    public void Muted_and_paused_sources_and_zero_volume_play_nothing_but_a_source_that_ignores_the_pause_does()
    {
        using var runtime = new Runtime(new Logging.Log(console: false));
        var audio = runtime.Module<AudioModule>();
        var speaker = new Speaker();
        audio.Output = speaker;
        var clip = Clip("click");

        audio.PlayOneShot(new AudioSource { Mute = true }, clip);
        audio.PlayOneShot(new AudioSource { Volume = 0 }, clip);
        audio.ListenerPaused = true;
        audio.PlayOneShot(new AudioSource(), clip);
        runtime.Frame(1f / 60);
        Assert.Empty(speaker.Played);

        // The listener is still paused here, so only the source's own flag lets this through. A
        // single play in total also shows that the three earlier requests were dropped, not held
        // back.
        audio.PlayOneShot(new AudioSource { IgnoreListenerPause = true }, clip);
        runtime.Frame(1f / 60);
        Assert.Single(speaker.Played);
    }

    [Fact]
    public void Without_an_output_plays_are_counted_and_dropped()
    {
        using var runtime = new Runtime(new Logging.Log(console: false));
        var audio = runtime.Module<AudioModule>();
        audio.PlayOneShot(new AudioSource(), Clip("thud"));
        runtime.Frame(1f / 60);
        Assert.Equal(1, audio.PlayedCount);
        runtime.Frame(1f / 60);
        Assert.Empty(audio.LastFramePlays);
    }

    private sealed class CountingSpeaker : ISoundOutput
    {
        /// <summary>
        /// A bare counter, because a growing list would allocate inside the measured stretch.
        /// </summary>
        public int Count;
        public void Play(SoundClip clip, float volume) => Count++;
    }

    [Fact]
    public void A_busy_frame_of_sounds_allocates_nothing_once_warm()
    {
        using var runtime = new Runtime(new Logging.Log(console: false));
        var audio = runtime.Module<AudioModule>();
        var speaker = new CountingSpeaker();
        audio.Output = speaker;
        var source = new AudioSource { Volume = 0.8f };
        var clips = Enumerable.Range(0, 12).Select(i => Clip($"cue{i}")).ToArray();
        void BusyFrame()
        {
            // Each of the 12 clips is asked for five times a frame. As 12 is a multiple of 3, a
            // clip gets the same volume each time.
            for (int i = 0; i < 60; i++) audio.PlayOneShot(source, clips[i % clips.Length], 0.5f + i % 3 * 0.2f);
            runtime.Frame(1f / 60);
        }
        for (int i = 0; i < 30; i++) BusyFrame();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++) BusyFrame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 30 warm-up and 120 measured frames make 150, each with 12 merged plays: 1800, not the
        // 9000 requests.
        Assert.Equal(150 * clips.Length, speaker.Count);
    }

    [Theory]
    [InlineData(SoundSynth.Wave.Sine)]
    [InlineData(SoundSynth.Wave.Square)]
    [InlineData(SoundSynth.Wave.Triangle)]
    [InlineData(SoundSynth.Wave.Saw)]
    public void Synthesised_sounds_stay_within_full_scale_however_loud_their_parts(SoundSynth.Wave wave)
    {
        var buffer = SoundSynth.Buffer(0.2f);
        SoundSynth.AddTone(buffer, wave, 200, 900, gain: 3f);
        SoundSynth.AddNoise(buffer, gain: 2f, smoothing: 0.9f, seed: 7);
        SoundSynth.Envelope(buffer, attack: 0.01f);
        // Gains of 3 and 2 and a peak of 1.5 all overshoot, so the result must be limited to the
        // range from -1 to 1.
        var finished = SoundSynth.Finish(buffer, peak: 1.5f);
        Assert.All(finished, s => Assert.InRange(s, -1f, 1f));
        // Rules out passing with near silence.
        Assert.Contains(finished, s => MathF.Abs(s) > 0.5f);
        Assert.Equal(0f, finished[^1], 3);
    }
}
