using System.Diagnostics;

namespace Inkguard.Engine.Raylib.Hosting;

/// <summary>
/// Holds the frame rate by sleeping until the next frame is due, instead of the window library's
/// wait, which spins on the clock for part of every frame and keeps a core busy while nothing moves.
/// Frames are due on a fixed beat; a frame that runs late moves the beat rather than rushing the
/// next ones to catch up.
/// </summary>
public sealed class FramePacer
{
    private readonly Func<long> _now;
    private readonly Action<TimeSpan> _sleep;
    private long _due;
    private long _lastFrameStart;

    /// <summary>A pacer on the real clock, or on <paramref name="now"/> (ticks of <see cref="Stopwatch.Frequency"/> a second) and <paramref name="sleep"/> (tests).</summary>
    public FramePacer(int targetFps, Func<long>? now = null, Action<TimeSpan>? sleep = null)
    {
        Period = targetFps > 0 ? Stopwatch.Frequency / targetFps : 0;
        _now = now ?? Stopwatch.GetTimestamp;
        _sleep = sleep ?? Thread.Sleep;
        _lastFrameStart = _now();
        _due = _lastFrameStart + Period;
    }

    /// <summary>Ticks of <see cref="Stopwatch"/> between frames (0: as fast as the frames go).</summary>
    public long Period { get; }

    /// <summary>Sleeps until the next frame is due.</summary>
    public void Wait()
    {
        if (Period <= 0) return;
        long now = _now();
        if (now - _due > Period)
        {
            // Far behind (a stall, a window drag): start a new beat from now.
            _due = now + Period;
            return;
        }
        long left = _due - now;
        if (left > 0) _sleep(TimeSpan.FromSeconds((double)left / Stopwatch.Frequency));
        _due += Period;
    }

    /// <summary>Seconds since the last call (the real length of the frame that just began).</summary>
    public float NextDelta()
    {
        long now = _now();
        float seconds = (float)((double)(now - _lastFrameStart) / Stopwatch.Frequency);
        _lastFrameStart = now;
        return seconds;
    }
}
