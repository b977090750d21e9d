namespace Inkguard.Engine.Timing;

/// <summary>
/// Clocks of the frame loop. Scaled time follows <see cref="TimeScale"/>; unscaled time and
/// frame counts ignore it. Values are read-only to the game; the runtime advances them.
/// </summary>
public sealed class FrameTime
{
    public const float FixedStep = 0.02f;

    private float _timeScale = 1f;

    /// <summary>Scaled seconds of this frame (or of the fixed step while physics steps run).</summary>
    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public float FixedDeltaTime => FixedStep;
    /// <summary>Scaled seconds since start-up.</summary>
    public double Time { get; internal set; }
    public double UnscaledTime { get; internal set; }
    /// <summary>Frames begun since start-up; the first frame is 1.</summary>
    public long FrameCount { get; internal set; }
    public bool InFixedStep { get; internal set; }

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0 || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be zero or more.");
            _timeScale = value;
        }
    }
}
