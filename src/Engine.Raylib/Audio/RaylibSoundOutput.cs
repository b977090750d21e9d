using Inkguard.Engine.Audio;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Inkguard.Engine.Raylib.Audio;

/// <summary>
/// Plays clips on the sound device that the window host opened. Each clip is loaded on its first
/// play, with a few voices, so a sound asked for again while it still rings starts over it instead
/// of cutting it off.
/// </summary>
internal sealed unsafe class RaylibSoundOutput : ISoundOutput, IDisposable
{
    private const int VoicesPerClip = 4;

    private readonly Dictionary<SoundClip, Voices> _loaded = new(ReferenceEqualityComparer.Instance);

    public void Play(SoundClip clip, float volume)
    {
        if (!_loaded.TryGetValue(clip, out var voices))
        {
            voices = Load(clip);
            _loaded.Add(clip, voices);
        }
        var sound = voices.Sounds[voices.Next];
        voices.Next = (voices.Next + 1) % voices.Sounds.Length;
        Rl.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        Rl.PlaySound(sound);
    }

    private static Voices Load(SoundClip clip)
    {
        var samples = new short[clip.Samples.Length];
        for (int i = 0; i < samples.Length; i++) samples[i] = (short)(Math.Clamp(clip.Samples[i], -1f, 1f) * short.MaxValue);
        Sound first;
        fixed (short* data = samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            first = Rl.LoadSoundFromWave(wave); // copies the samples
        }
        var sounds = new Sound[VoicesPerClip];
        sounds[0] = first;
        for (int i = 1; i < sounds.Length; i++) sounds[i] = Rl.LoadSoundAlias(first);
        return new Voices(sounds);
    }

    public void Dispose()
    {
        foreach (var voices in _loaded.Values)
        {
            for (int i = voices.Sounds.Length - 1; i >= 1; i--) Rl.UnloadSoundAlias(voices.Sounds[i]);
            Rl.UnloadSound(voices.Sounds[0]);
        }
        _loaded.Clear();
    }

    private sealed class Voices(Sound[] sounds)
    {
        public readonly Sound[] Sounds = sounds;
        public int Next;
    }
}
