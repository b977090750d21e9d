namespace Inkguard.Engine.Audio;

/// <summary>
/// A short sound held in memory: mono samples in [-1, 1] at <see cref="SampleRate"/>. Made once
/// (synthesised, or read from a file) and played any number of times.
/// </summary>
public sealed class SoundClip
{
    public SoundClip(string name, float[] samples, int sampleRate)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public float Seconds => (float)Samples.Length / SampleRate;

    public override string ToString() => $"{Name} ({Seconds * 1000:0} ms)";
}
