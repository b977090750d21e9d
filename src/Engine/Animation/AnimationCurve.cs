namespace Inkguard.Engine.Animation;

/// <summary>
/// Keys of one channel of a clip: times in seconds and, per key, the channel's key values
/// (three Euler angles for a rotation). Smooth keys get their tangents when the curve is made.
/// </summary>
public sealed class AnimationCurve
{
    private readonly float[] _times;
    private readonly float[] _values;
    private readonly float[] _tangents;
    private readonly CurveInterpolation[] _modes;

    /// <param name="values">Key values, <paramref name="width"/> per key, in key order.</param>
    /// <param name="loopLength">The clip's length when it loops (the last key then runs back into the first), else 0.</param>
    public AnimationCurve(int channel, ChannelKind kind, float[] times, float[] values, CurveInterpolation[] modes, float loopLength = 0)
    {
        int width = AnimationChannel.KeyWidthOf(kind);
        if (times.Length == 0) throw new ArgumentException("A curve needs at least one key.", nameof(times));
        if (values.Length != times.Length * width) throw new ArgumentException($"A {kind} curve needs {width} values per key.", nameof(values));
        if (modes.Length != times.Length) throw new ArgumentException("One interpolation per key.", nameof(modes));
        for (int i = 1; i < times.Length; i++)
            if (times[i] <= times[i - 1]) throw new ArgumentException("Key times must rise.", nameof(times));

        Channel = channel;
        Kind = kind;
        Width = width;
        if (kind == ChannelKind.Active) Array.Fill(modes, CurveInterpolation.Step);

        // A looping curve runs from its last key back into its first one: close it with a copy of the first key.
        if (loopLength > 0 && times.Length > 1 && times[^1] < times[0] + loopLength - 1e-5f)
        {
            times = [.. times, times[0] + loopLength];
            values = [.. values, .. values.AsSpan(0, width)];
            modes = [.. modes, modes[0]];
        }
        _times = times;
        _values = values;
        _modes = modes;
        LoopLength = loopLength;
        _tangents = MakeTangents(times, values, width, loopLength > 0 && times.Length > 2);
    }

    public int Channel { get; }
    public ChannelKind Kind { get; }
    /// <summary>Values per key.</summary>
    public int Width { get; }
    public int KeyCount => _times.Length;
    public float FirstTime => _times[0];
    public float LastTime => _times[^1];
    public float LoopLength { get; }

    /// <summary>Writes the curve's value at <paramref name="time"/> (seconds into the clip) to <paramref name="output"/>.</summary>
    public void Evaluate(float time, Span<float> output)
    {
        var times = _times;
        int n = times.Length;
        int w = Width;
        if (LoopLength > 0 && time < times[0]) time += LoopLength;
        if (n == 1 || time <= times[0])
        {
            _values.AsSpan(0, w).CopyTo(output);
            return;
        }
        if (time >= times[n - 1])
        {
            _values.AsSpan((n - 1) * w, w).CopyTo(output);
            return;
        }

        int i = 0;
        while (times[i + 1] <= time) i++;
        float t0 = times[i], dt = times[i + 1] - t0;
        float u = (time - t0) / dt;
        int a = i * w, b = a + w;
        switch (_modes[i])
        {
            case CurveInterpolation.Step:
                _values.AsSpan(a, w).CopyTo(output);
                break;
            case CurveInterpolation.Linear:
                for (int k = 0; k < w; k++) output[k] = _values[a + k] + (_values[b + k] - _values[a + k]) * u;
                break;
            default:
                float u2 = u * u, u3 = u2 * u;
                float h00 = 2 * u3 - 3 * u2 + 1, h10 = u3 - 2 * u2 + u, h01 = -2 * u3 + 3 * u2, h11 = u3 - u2;
                for (int k = 0; k < w; k++)
                    output[k] = h00 * _values[a + k] + h10 * dt * _tangents[a + k] + h01 * _values[b + k] + h11 * dt * _tangents[b + k];
                break;
        }
    }

    private static float[] MakeTangents(float[] times, float[] values, int w, bool wrap)
    {
        int n = times.Length;
        var tangents = new float[values.Length];
        for (int i = 0; i < n; i++)
        {
            int prev = i - 1, next = i + 1;
            float prevTime, nextTime;
            if (i == 0 || i == n - 1)
            {
                if (!wrap) continue;   // flat at the ends of a clip that plays once
                // The first and last keys are the same moment of the loop: use the keys around it.
                prev = n - 2;
                next = 1;
                prevTime = times[n - 2] - (times[n - 1] - times[0]);
                nextTime = times[1];
                if (i == n - 1)
                {
                    prevTime = times[n - 2];
                    nextTime = times[1] + (times[n - 1] - times[0]);
                }
            }
            else
            {
                prevTime = times[prev];
                nextTime = times[next];
            }
            float span = nextTime - prevTime;
            for (int k = 0; k < w; k++) tangents[i * w + k] = (values[next * w + k] - values[prev * w + k]) / span;
        }
        return tangents;
    }
}
