using Inkguard.Engine.Core;

namespace Inkguard.Engine.Tweening;

/// <summary>
/// Something that changes over time: a value moving to an end value, or a sequence of tweens.
/// Tweens play as soon as they are made, advance in the Motion phase of the frame (on the scaled
/// clock unless set to unscaled), and stop for good when they complete, are killed, or the object
/// of their target is destroyed. A tween made during a frame before the Motion phase takes its
/// first step there with no time passed, so a tween of d seconds ends d seconds of clock after the
/// frame it was made in.
/// </summary>
public abstract class Tween
{
    private double _position;
    private long _loop = -1;
    private bool _begun;
    private bool _finished;

    internal readonly TweenManager Manager;
    internal Sequence? Parent;
    internal long CreatedFrame;
    internal Action? CompletedCallback;
    internal Action? KilledCallback;
    internal Action? UpdatedCallback;

    private protected Tween(TweenManager manager, object? target, float duration, Ease ease)
    {
        if (float.IsNaN(duration) || duration < 0) throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween's duration must be zero or more.");
        Manager = manager;
        Target = target;
        Duration = duration;
        Ease = ease;
    }

    /// <summary>What the tween animates; killing or completing "the tweens of X" matches on it.</summary>
    public object? Target { get; internal set; }
    /// <summary>Seconds of one loop.</summary>
    public float Duration { get; private protected set; }
    /// <summary>Seconds before the first loop starts.</summary>
    public float Delay { get; internal set; }
    /// <summary>Number of loops; -1 loops for ever.</summary>
    public int Loops { get; internal set; } = 1;
    public LoopType LoopType { get; internal set; }
    public Ease Ease { get; internal set; }
    /// <summary>Counts real time, so a paused or slowed game does not hold it back.</summary>
    public bool IsUnscaled { get; internal set; }
    /// <summary>Neither completed nor killed.</summary>
    public bool IsActive { get; private set; } = true;
    public bool IsPaused { get; private set; }
    public bool IsPlaying => IsActive && !IsPaused;
    /// <summary>Reached its end (by playing or by <see cref="Complete"/>).</summary>
    public bool IsComplete => _finished;
    /// <summary>Seconds played, the delay included.</summary>
    public double Elapsed => _position;
    public bool IsNested => Parent is not null;
    internal bool HasBegun => _begun;

    /// <summary>Delay plus every loop; infinite for endless loops.</summary>
    public double TotalDuration => Loops < 0 ? double.PositiveInfinity : Delay + (double)Duration * Loops;

    public void Pause()
    {
        ThrowIfNested();
        IsPaused = true;
    }

    public void Play()
    {
        ThrowIfNested();
        IsPaused = false;
    }

    /// <summary>Stops the tween where it is (or, with <paramref name="complete"/>, at its end first).</summary>
    public void Kill(bool complete = false)
    {
        ThrowIfNested();
        if (!IsActive) return;
        if (complete)
        {
            Complete();
            return;
        }
        IsActive = false;
        KilledCallback?.Invoke();
    }

    /// <summary>
    /// Jumps to the end and stops, running the completion callback. An endless tween ends where
    /// its current loop ends.
    /// </summary>
    public void Complete()
    {
        ThrowIfNested();
        if (!IsActive) return;
        if (Loops < 0) Loops = (int)Math.Min(int.MaxValue, Math.Max(_loop, 0) + 1);
        Goto(TotalDuration);
    }

    internal void Advance(double seconds) => Goto(_position + seconds);

    /// <summary>Shows the tween as it is <paramref name="position"/> seconds after it began playing.</summary>
    internal void Goto(double position)
    {
        _position = position;
        double local = position - Delay;
        if (local < 0) return;
        if (!_begun)
        {
            _begun = true;
            Begin();
        }

        long loop;
        float progress;
        bool finishes;
        if (Duration <= 0f)
        {
            loop = Math.Max(0, Loops - 1);
            progress = 1f;
            finishes = true;
        }
        else
        {
            double raw = local / Duration;
            if (Loops >= 0 && raw >= Loops)
            {
                loop = Loops - 1;
                progress = 1f;
                finishes = true;
            }
            else
            {
                loop = (long)Math.Floor(raw);
                progress = (float)(raw - loop);
                finishes = false;
            }
        }

        if (loop > _loop && _loop >= 0)
        {
            // Finish the loop we were in, then start the new one.
            Render(Eases.Evaluate(Ease, LoopEndProgress(_loop)));
            if (LoopType == LoopType.Restart) OnRewind();
        }
        _loop = loop;
        bool backwards = LoopType == LoopType.Yoyo && (loop & 1) == 1;
        Render(Eases.Evaluate(Ease, backwards ? 1f - progress : progress));
        UpdatedCallback?.Invoke();
        if (!IsActive) return;   // killed by its own update: it stops there, without completing

        if (finishes && !_finished)
        {
            _finished = true;
            if (Parent is null) IsActive = false;
            CompletedCallback?.Invoke();
            if (Parent is null) KilledCallback?.Invoke();
        }
    }

    private float LoopEndProgress(long loop) => LoopType == LoopType.Yoyo && (loop & 1) == 1 ? 0f : 1f;

    /// <summary>Back to the start values, ready to play again (a sequence restarting its loop).</summary>
    internal void Rewind()
    {
        if (!_begun) return;
        _finished = false;
        _loop = -1;
        _position = 0;
        OnRewind();
    }

    /// <summary>Lets a tween that a rewinding sequence will show again finish once more.</summary>
    internal void Unfinish()
    {
        _finished = false;
        _loop = -1;
    }

    /// <summary>Stops without callbacks: its target is gone, or it failed.</summary>
    internal void Abort() => IsActive = false;

    /// <summary>Stops because the target's object is gone.</summary>
    internal void KillForGoneTarget()
    {
        if (!IsActive) return;
        IsActive = false;
        KilledCallback?.Invoke();
    }

    /// <summary>Captures start values, when the tween first plays past its delay.</summary>
    private protected abstract void Begin();

    /// <summary>Shows the tween at an eased progress (0 start, 1 end; back eases overshoot).</summary>
    private protected abstract void Render(float eased);

    /// <summary>Puts the target back at its start values.</summary>
    private protected abstract void OnRewind();

    internal virtual bool TargetGone() => IsGone(Target);

    /// <summary>The tween animates <paramref name="target"/>, or, for an object, something on it.</summary>
    internal virtual bool Matches(object target) =>
        ReferenceEquals(Target, target) || (target is GameObject go && ReferenceEquals(ObjectOf(Target), go));

    internal static GameObject? ObjectOf(object? target) => target switch
    {
        GameObject go => go,
        Component c => c.IsAttached ? c.GameObject : null,
        _ => null,
    };

    private static bool IsGone(object? target) => target switch
    {
        GameObject go => go.IsDestroyed,
        Component c => c.IsDestroyed,
        _ => false,
    };

    internal void ThrowIfNested()
    {
        if (Parent is not null) throw new InvalidOperationException("A tween inside a sequence is played, killed and completed by its sequence.");
    }
}
