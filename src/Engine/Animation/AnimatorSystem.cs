using Inkguard.Engine.Core;
using Inkguard.Engine.Timing;

namespace Inkguard.Engine.Animation;

/// <summary>Advances and samples every live animator once per frame, in the motion phase.</summary>
public sealed class AnimatorSystem : IRuntimeModule, IFrameStep
{
    private readonly List<Animator?> _animators = new();
    private Runtime? _runtime;
    private int _holes;
    private bool _running;

    /// <summary>Animators that are enabled on active objects.</summary>
    public int Count => _animators.Count - _holes;

    public void Attach(Runtime runtime)
    {
        _runtime = runtime;
        runtime.AddStep(FramePhase.Motion, this);
    }

    internal void Add(Animator animator)
    {
        if (animator.Slot >= 0) return;
        animator.Slot = _animators.Count;
        _animators.Add(animator);
    }

    internal void Remove(Animator animator)
    {
        int slot = animator.Slot;
        if (slot < 0) return;
        animator.Slot = -1;
        _animators[slot] = null;
        _holes++;
        if (!_running) Compact();
    }

    public void Run(FramePhase phase)
    {
        var time = _runtime!.Time;
        _running = true;
        try
        {
            var animators = _animators;
            for (int i = 0; i < animators.Count; i++)
            {
                // A crowd's figures are far from cache when their turn comes: start loading them a
                // few places ahead, each level of the figure's data once the level above has come in.
                if (i + 3 < animators.Count) CacheHint.Object(animators[i + 3], 128);
                if (i + 2 < animators.Count) animators[i + 2]?.PrefetchOwn();
                if (i + 1 < animators.Count) animators[i + 1]?.PrefetchPose();
                var animator = animators[i];
                if (animator is null) continue;
                try { animator.Step(animator.UnscaledTime ? time.UnscaledDeltaTime : time.DeltaTime); }
                catch (Exception e) { _runtime.Log.Exception(e, $"Animator on \"{animator.Name}\""); }
            }
        }
        finally
        {
            _running = false;
            if (_holes > 0) Compact();
        }
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < _animators.Count; read++)
        {
            var a = _animators[read];
            if (a is null) continue;
            a.Slot = write;
            _animators[write++] = a;
        }
        _animators.RemoveRange(write, _animators.Count - write);
        _holes = 0;
    }
}
