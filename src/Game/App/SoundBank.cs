using Inkguard.Engine.Audio;
using Inkguard.Game.World;
using static Inkguard.Engine.Audio.SoundSynth;

namespace Inkguard.Game.App;

/// <summary>
/// The game's sounds, made in code at start-up (a few milliseconds of work, about 100 KB): no sound
/// files to ship or to lose. Each cue is short, so many of them over one another stay clear.
/// </summary>
public sealed class SoundBank
{
    private readonly SoundClip[] _clips;

    private SoundBank(SoundClip[] clips) => _clips = clips;

    public SoundClip this[EGameCue cue] => _clips[(int)cue];

    /// <summary>Every cue's sound, in the order of <see cref="EGameCue"/>.</summary>
    public IReadOnlyList<SoundClip> Clips => _clips;

    public static SoundBank Synthesise()
    {
        var clips = new SoundClip[Enum.GetValues<EGameCue>().Length];
        foreach (var cue in Enum.GetValues<EGameCue>())
        {
            var (name, samples) = Make(cue);
            clips[(int)cue] = new SoundClip(name, samples, DefaultSampleRate);
        }
        return new SoundBank(clips);
    }

    private static (string Name, float[] Samples) Make(EGameCue cue) => cue switch
    {
        // A soft, high tick: one per element, so quiet and very short.
        EGameCue.ElementLaid => ("tick", Tone(Wave.Sine, 1900, 1500, 0.03f, peak: 0.3f)),
        // A low thud with a little dust in it.
        EGameCue.ObstacleLanded => ("thud", Mix(0.2f, 0.8f, (Wave.Sine, 120, 50, 1f), noise: (0.5f, 0.92f))),
        // A short crunch: crackling noise over a falling buzz.
        EGameCue.EnemyCrushed => ("crunch", Mix(0.16f, 0.8f, (Wave.Square, 190, 70, 0.35f), noise: (1f, 0.35f))),
        // The saw's whine, rising.
        EGameCue.SawKill => ("saw", Mix(0.3f, 0.55f, (Wave.Saw, 850, 1400, 1f), second: (Wave.Triangle, 1700, 2800, 0.4f), attack: 0.02f)),
        // A blast: a long rumble under a low drop.
        EGameCue.BarrelBlast => ("blast", Mix(0.6f, 0.9f, (Wave.Sine, 80, 28, 0.9f), noise: (1f, 0.86f), attack: 0.004f)),
        // A sting falling a fifth.
        EGameCue.Caught => ("sting", Mix(0.26f, 0.6f, (Wave.Square, 660, 440, 0.6f), second: (Wave.Sine, 990, 660, 0.5f))),
        EGameCue.LevelWon => ("win", Notes(Wave.Triangle, [523.25f, 659.25f, 783.99f, 1046.5f], 0.09f, 0.6f)),
        EGameCue.LevelLost => ("loss", Notes(Wave.Triangle, [392f, 311.13f, 261.63f], 0.15f, 0.6f)),
        // A dry click: a tiny square burst and a breath of noise.
        EGameCue.MenuClick => ("click", Mix(0.018f, 0.4f, (Wave.Square, 1100, 900, 1f), noise: (0.4f, 0f), attack: 0.001f)),
        _ => throw new ArgumentOutOfRangeException(nameof(cue), cue, "A cue without a sound."),
    };

    private static float[] Tone(Wave wave, float fromHz, float toHz, float seconds, float peak)
    {
        var buffer = Buffer(seconds);
        AddTone(buffer, wave, fromHz, toHz, 1f);
        Envelope(buffer, attack: 0.002f);
        return Finish(buffer, peak);
    }

    private static float[] Mix(float seconds, float peak, (Wave Wave, float From, float To, float Gain) first,
        (Wave Wave, float From, float To, float Gain)? second = null, (float Gain, float Smoothing)? noise = null, float attack = 0.003f)
    {
        var buffer = Buffer(seconds);
        AddTone(buffer, first.Wave, first.From, first.To, first.Gain);
        if (second is { } s) AddTone(buffer, s.Wave, s.From, s.To, s.Gain);
        if (noise is { } n) AddNoise(buffer, n.Gain, n.Smoothing, seed: (uint)(seconds * 1e6f) + 17);
        Envelope(buffer, attack);
        return Finish(buffer, peak);
    }

    /// <summary>Notes one after another, each with its own short envelope, the last one held a little longer.</summary>
    private static float[] Notes(Wave wave, float[] hz, float noteSeconds, float peak)
    {
        float total = noteSeconds * (hz.Length + 1);
        var buffer = Buffer(total);
        for (int i = 0; i < hz.Length; i++)
        {
            float length = i == hz.Length - 1 ? noteSeconds * 2 : noteSeconds * 1.3f;
            var note = Buffer(length);
            AddTone(note, wave, hz[i], hz[i], 1f);
            Envelope(note, attack: 0.005f);
            int offset = (int)(i * noteSeconds * DefaultSampleRate);
            for (int j = 0; j < note.Length && offset + j < buffer.Length; j++) buffer[offset + j] += note[j];
        }
        return Finish(buffer, peak);
    }
}
