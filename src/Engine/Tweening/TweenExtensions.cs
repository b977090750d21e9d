using Inkguard.Engine.Core;

namespace Inkguard.Engine.Tweening;

/// <summary>Settings of a tween, chained as it is made: <c>t.SetEase(Ease.OutCubic).SetUnscaled().OnComplete(done)</c>.</summary>
public static class TweenExtensions
{
    /// <summary>The runtime's tweens.</summary>
    public static TweenManager Tweens(this Runtime runtime) => runtime.Module<TweenManager>();

    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        if (!Enum.IsDefined(ease)) throw new ArgumentOutOfRangeException(nameof(ease), ease, null);
        tween.Ease = ease;
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1: for ever).</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        if (loops < -1 || loops == 0) throw new ArgumentOutOfRangeException(nameof(loops), loops, "Loops is -1 (for ever) or 1 or more.");
        ThrowIfInSequence(tween);
        tween.Loops = loops;
        tween.LoopType = loopType;
        return tween;
    }

    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        if (float.IsNaN(seconds) || seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds));
        ThrowIfInSequence(tween);
        tween.Delay = seconds;
        return tween;
    }

    /// <summary>Counts real time instead of game time (a tween in a sequence follows its sequence).</summary>
    public static T SetUnscaled<T>(this T tween, bool unscaled = true) where T : Tween
    {
        tween.IsUnscaled = unscaled;
        return tween;
    }

    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    /// <summary>Runs when the tween reaches its end (inside a sequence: each time the sequence passes its end).</summary>
    public static T OnComplete<T>(this T tween, Action? action) where T : Tween
    {
        tween.CompletedCallback = action;
        return tween;
    }

    /// <summary>Runs when the tween stops for good: completed, killed, or its target destroyed.</summary>
    public static T OnKill<T>(this T tween, Action? action) where T : Tween
    {
        tween.KilledCallback = action;
        return tween;
    }

    /// <summary>Runs after every step that changed the tween.</summary>
    public static T OnUpdate<T>(this T tween, Action? action) where T : Tween
    {
        tween.UpdatedCallback = action;
        return tween;
    }

    // A sequence has measured its tweens when they were added.
    private static void ThrowIfInSequence(Tween tween)
    {
        if (tween.Parent is not null) throw new InvalidOperationException("Set delays and loops before adding the tween to a sequence.");
    }
}
