namespace Inkguard.Engine.Audio;

/// <summary>
/// The pieces sounds are made of in code: tones that glide in pitch, noise, envelopes, mixing. Every
/// builder writes into a buffer of samples; <see cref="Finish"/> limits the result to [-1, 1].
/// The noise is from a seeded generator of its own, so a sound is the same at every start.
/// </summary>
public static class SoundSynth
{
    public const int DefaultSampleRate = 22050;

    public enum Wave
    {
        Sine,
        Square,
        Triangle,
        Saw,
    }

    public static float[] Buffer(float seconds, int sampleRate = DefaultSampleRate) =>
        new float[Math.Max(1, (int)MathF.Round(seconds * sampleRate))];

    /// <summary>Adds a tone gliding from <paramref name="startHz"/> to <paramref name="endHz"/> (exponentially) at <paramref name="gain"/>, from <paramref name="offset"/> seconds.</summary>
    public static void AddTone(float[] buffer, Wave wave, float startHz, float endHz, float gain, float offset = 0f, float seconds = float.PositiveInfinity, int sampleRate = DefaultSampleRate)
    {
        int start = Math.Clamp((int)(offset * sampleRate), 0, buffer.Length);
        int end = (int)Math.Min(buffer.Length, start + Math.Min(seconds * sampleRate, buffer.Length));
        int count = Math.Max(1, end - start);
        double phase = 0;
        for (int i = start; i < end; i++)
        {
            float t = (float)(i - start) / count;
            double hz = startHz * Math.Pow(endHz / startHz, t);
            phase += hz / sampleRate;
            phase -= Math.Floor(phase);
            buffer[i] += gain * Sample(wave, (float)phase);
        }
    }

    /// <summary>Adds noise, smoothed by a one-pole low-pass (<paramref name="smoothing"/> 0: white, near 1: a rumble).</summary>
    public static void AddNoise(float[] buffer, float gain, float smoothing, uint seed, float offset = 0f, float seconds = float.PositiveInfinity, int sampleRate = DefaultSampleRate)
    {
        int start = Math.Clamp((int)(offset * sampleRate), 0, buffer.Length);
        int end = (int)Math.Min(buffer.Length, start + Math.Min(seconds * sampleRate, buffer.Length));
        uint state = seed == 0 ? 0x9E3779B9u : seed;
        float low = 0;
        float lift = smoothing > 0 ? 1f / MathF.Sqrt(1f - smoothing) : 1f; // keeps a smoothed noise about as loud
        for (int i = start; i < end; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            float white = (state / (float)uint.MaxValue) * 2f - 1f;
            low = smoothing * low + (1f - smoothing) * white;
            buffer[i] += gain * Math.Clamp(low * lift, -1f, 1f);
        }
    }

    /// <summary>Shapes the whole buffer: a linear rise over <paramref name="attack"/> seconds, then an exponential fall that reaches about 1/1000 at the end.</summary>
    public static void Envelope(float[] buffer, float attack, int sampleRate = DefaultSampleRate)
    {
        int rise = Math.Max(1, (int)(attack * sampleRate));
        int fall = Math.Max(1, buffer.Length - rise);
        for (int i = 0; i < buffer.Length; i++)
        {
            float e = i < rise ? (float)i / rise : MathF.Exp(-6.9f * (i - rise) / fall);
            buffer[i] *= e;
        }
    }

    /// <summary>Scales the loudest sample to <paramref name="peak"/>, then keeps every sample inside [-1, 1]; a short fade at the end avoids a click.</summary>
    public static float[] Finish(float[] buffer, float peak = 0.8f, int sampleRate = DefaultSampleRate)
    {
        float max = 0;
        for (int i = 0; i < buffer.Length; i++) max = MathF.Max(max, MathF.Abs(buffer[i]));
        float scale = max > 0 ? Math.Clamp(peak, 0f, 1f) / max : 0f;
        int tail = Math.Min(buffer.Length, sampleRate / 200);
        for (int i = 0; i < buffer.Length; i++)
        {
            float v = buffer[i] * scale;
            if (!float.IsFinite(v)) v = 0;
            int left = buffer.Length - i;
            if (left <= tail) v *= (float)left / (tail + 1);
            buffer[i] = Math.Clamp(v, -1f, 1f);
        }
        return buffer;
    }

    private static float Sample(Wave wave, float phase) => wave switch
    {
        Wave.Sine => MathF.Sin(phase * MathF.Tau),
        Wave.Square => phase < 0.5f ? 1f : -1f,
        Wave.Triangle => 1f - 4f * MathF.Abs(phase - 0.5f),
        _ => 2f * phase - 1f,
    };
}
