using System.Numerics;
using Inkguard.Engine.Core;
using Inkguard.Engine.Timing;
using Color = Inkguard.Engine.Core.Color;

namespace Inkguard.Engine.Tweening;

/// <summary>
/// Makes and plays the runtime's tweens, in the Motion phase of every frame (after Update, before
/// LateUpdate). Kills a tween whose target's object is destroyed before it touches the target again.
/// Running tweens allocate nothing per frame.
/// </summary>
public sealed class TweenManager : IRuntimeModule, IFrameStep, IDisposable
{
    private static readonly Func<float, float, float, float> s_lerpFloat = static (a, b, t) => a + (b - a) * t;
    private static readonly Func<Vector3, Vector3, float, Vector3> s_lerpVector = static (a, b, t) => a + (b - a) * t;
    private static readonly Func<Color, Color, float, Color> s_lerpColor = static (a, b, t) =>
        new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    private static readonly Func<Quaternion, Quaternion, float, Quaternion> s_slerp = static (a, b, t) => Quaternion.Slerp(a, b, t);

    private readonly List<Tween> _running = new(64);
    private Runtime _runtime = null!;

    /// <summary>The ease of new tweens (sequences start linear).</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Tweens playing or paused (not counting those inside sequences).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in _running)
                if (t.IsActive && t.Parent is null) n++;
            return n;
        }
    }

    public void Attach(Runtime runtime)
    {
        _runtime = runtime;
        runtime.AddStep(FramePhase.Motion, this);
    }

    // ---- making tweens ----

    public Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration, object? target = null) =>
        Register(new Tweener<float>(this, getter, setter, end, duration, s_lerpFloat, target));

    public Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration, object? target = null) =>
        Register(new Tweener<Vector3>(this, getter, setter, end, duration, s_lerpVector, target));

    public Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration, object? target = null) =>
        Register(new Tweener<Color>(this, getter, setter, end, duration, s_lerpColor, target));

    public Tweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration, object? target = null) =>
        Register(new Tweener<Quaternion>(this, getter, setter, end, duration, s_slerp, target));

    /// <summary>Fades the alpha of a colour property; its red, green and blue stay as they are at each step.</summary>
    public Tweener<float> ToAlpha(Func<Color> getter, Action<Color> setter, float endAlpha, float duration, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return To(() => getter().A, a => setter(getter() with { A = a }), endAlpha, duration, target);
    }

    /// <summary>An empty sequence, playing from this frame: fill it now.</summary>
    public Sequence Sequence(object? target = null) => Register(new Sequence(this, target));

    internal Tween Register(Tween tween) => Register<Tween>(tween);

    internal T Register<T>(T tween) where T : Tween
    {
        tween.CreatedFrame = _runtime.Time.FrameCount;
        _running.Add(tween);
        return tween;
    }

    // ---- control ----

    /// <summary>Kills the tweens of <paramref name="target"/> (for an object: of anything on it); how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int n = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            var t = _running[i];
            if (!t.IsActive || t.Parent is not null || !t.Matches(target)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    /// <summary>Jumps the tweens of <paramref name="target"/> to their end, with their callbacks; how many.</summary>
    public int Complete(object target) => Kill(target, complete: true);

    /// <summary>Kills every tween (completing each first if asked); how many.</summary>
    public int KillAll(bool complete = false)
    {
        int n = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            var t = _running[i];
            if (!t.IsActive || t.Parent is not null) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    public int CompleteAll() => KillAll(complete: true);

    public bool IsTweening(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        for (int i = 0; i < _running.Count; i++)
        {
            var t = _running[i];
            if (t.IsActive && t.Parent is null && t.Matches(target)) return true;
        }
        return false;
    }

    // ---- the frame ----

    public void Run(FramePhase phase)
    {
        var time = _runtime.Time;
        long frame = time.FrameCount;
        double scaled = time.DeltaTime, unscaled = time.UnscaledDeltaTime;

        // Tweens made by callbacks on the way join this walk and take a first step of zero.
        for (int i = 0; i < _running.Count; i++)
        {
            var t = _running[i];
            if (!t.IsActive || t.Parent is not null) continue;
            if (t.TargetGone())
            {
                t.KillForGoneTarget();
                continue;
            }
            if (t.IsPaused) continue;
            double step = t.CreatedFrame == frame ? 0 : t.IsUnscaled ? unscaled : scaled;
            try { t.Advance(step); }
            catch (Exception e)
            {
                t.Abort();
                _runtime.Log.Exception(e, $"tween of {t.Target?.ToString() ?? "no target"}");
            }
        }

        int write = 0;
        for (int read = 0; read < _running.Count; read++)
        {
            var t = _running[read];
            if (t.IsActive && t.Parent is null) _running[write++] = t;
        }
        _running.RemoveRange(write, _running.Count - write);
    }

    public void Dispose()
    {
        foreach (var t in _running) t.Abort();
        _running.Clear();
    }
}
