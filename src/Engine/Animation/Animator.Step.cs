using System.Numerics;
using Inkguard.Engine.Core;

namespace Inkguard.Engine.Animation;

public sealed partial class Animator
{
    /// <summary>
    /// Advances every layer by <paramref name="deltaTime"/> seconds (times <see cref="Speed"/>),
    /// takes the transitions that are due, writes the blended pose, fires the clips' events and
    /// runs the IK pass. The animator system calls it once per frame; tools may call it directly.
    /// </summary>
    public void Step(float deltaTime)
    {
        if (_controller is null) EnsureController();
        var controller = _controller;
        var binding = _binding;
        if (controller is null || binding is null) return;
        float dt = deltaTime * Speed;

        binding.PrefetchBones();
        for (int i = 0; i < _layers.Length; i++) AdvanceLayer(controller.Layers[i], _layers[i], dt);
        SamplePose(controller, binding);
        binding.Apply();
        FireEvents(controller);
        RunIK(controller, binding);
    }

    /// <summary>
    /// Cache hints for a figure a few places ahead in the animator system's loop, in two stages:
    /// first what this object points at, then (next round, once those have come in) what they point at.
    /// </summary>
    internal void PrefetchOwn()
    {
        CacheHint.Object(_binding);
        CacheHint.Array(_layers);
        CacheHint.Array(_parameters);
    }

    internal void PrefetchPose()
    {
        var binding = _binding;
        if (binding is null) return;
        binding.PrefetchPose();
        var layers = _layers;
        for (int i = 0; i < layers.Length; i++) CacheHint.Object(layers[i]);
    }

    private void AdvanceLayer(AnimatorControllerLayer layer, LayerPlayback p, float dt)
    {
        Advance(layer, ref p.Current, dt);
        if (p.InTransition)
        {
            Advance(layer, ref p.Next, dt);
            p.Elapsed += dt;
            if (p.Elapsed >= p.Duration - 1e-5f)
            {
                p.Current = p.Next;
                p.InTransition = false;
            }
            return;
        }
        var current = layer.States[p.Current.State];
        foreach (var t in layer.AnyStateTransitions)
        {
            if (!t.CanTransitionToSelf && t.Destination == p.Current.State) continue;
            if (Ready(t, current, p.Current)) { Take(layer, p, t); return; }
        }
        foreach (var t in current.Transitions)
            if (Ready(t, current, p.Current)) { Take(layer, p, t); return; }
    }

    private void Advance(AnimatorControllerLayer layer, ref StatePlayback s, float dt)
    {
        var state = layer.States[s.State];
        s.PreviousTime = s.Time;
        s.Time += dt * StateSpeed(state) / StateLength(state);
    }

    private bool Ready(AnimatorTransition t, AnimatorState source, StatePlayback s)
    {
        if (t.HasExitTime)
        {
            bool reached = source.Loop
                ? MathF.Floor(s.Time - t.ExitTime) > MathF.Floor(s.PreviousTime - t.ExitTime)   // crossed the exit time in this loop
                : s.Time >= t.ExitTime;
            if (!reached) return false;
        }
        var parameters = (ReadOnlySpan<float>)_parameters;
        foreach (var c in t.Conditions)
            if (!c.Holds(parameters)) return false;
        return true;
    }

    private void Take(AnimatorControllerLayer layer, LayerPlayback p, AnimatorTransition t)
    {
        var parameters = _controller!.Parameters;
        foreach (var c in t.Conditions)
            if (parameters[c.Parameter].Type == AnimatorParameterType.Trigger) _parameters[c.Parameter] = 0;
        var next = StatePlayback.Enter(t.Destination, t.Offset);
        if (t.Duration <= 0)
        {
            p.Current = next;
            p.InTransition = false;
            return;
        }
        p.Next = next;
        p.InTransition = true;
        p.Elapsed = 0;
        p.Duration = t.Duration;
    }

    // ---- pose ----

    private void SamplePose(AnimatorController controller, AnimatorBinding binding)
    {
        var channels = controller.Channels;
        var result = binding.Result.AsSpan();
        var scratch = binding.Scratch.AsSpan();
        var blend = binding.Blend.AsSpan();
        for (int i = 0; i < _layers.Length; i++)
        {
            var layer = controller.Layers[i];
            var p = _layers[i];
            if (i > 0 && p.Weight <= 0) continue;
            if (i == 0 && !p.InTransition)
            {
                // The base layer playing one state: straight into the result, without the scratch pose.
                binding.Defaults.AsSpan().CopyTo(result);
                SampleState(layer, p.Current, result);
                continue;
            }
            // The base layer starts from the rest pose; a higher one from what the layers below made.
            ReadOnlySpan<float> start = i == 0 ? binding.Defaults : result;
            start.CopyTo(scratch);
            SampleState(layer, p.Current, scratch);
            if (p.InTransition)
            {
                start.CopyTo(blend);
                SampleState(layer, p.Next, blend);
                PoseMath.Blend(channels, scratch, blend, p.TransitionWeight);
            }
            if (i == 0) scratch.CopyTo(result);
            else PoseMath.Blend(channels, result, scratch, p.Weight);
        }
    }

    private void SampleState(AnimatorControllerLayer layer, StatePlayback s, Span<float> pose)
    {
        var state = layer.States[s.State];
        var clip = state.ClipFor(_parameters);
        if (clip is null) return;
        clip.Sample(ClipTime(clip, state.Loop, s.Time), _controller!.Channels, pose);
    }

    private static float ClipTime(AnimationClip clip, bool loop, float normalizedTime)
    {
        float t = loop ? normalizedTime - MathF.Floor(normalizedTime) : Math.Clamp(normalizedTime, 0f, 1f);
        return t * clip.Length;
    }

    // ---- events ----

    private void FireEvents(AnimatorController controller)
    {
        for (int i = 0; i < _layers.Length; i++)
        {
            var layer = controller.Layers[i];
            var p = _layers[i];
            FireEvents(layer, p.Current);
            if (p.InTransition) FireEvents(layer, p.Next);
        }
    }

    private void FireEvents(AnimatorControllerLayer layer, StatePlayback s)
    {
        var state = layer.States[s.State];
        var clip = state.ClipFor(_parameters);
        if (clip is null || clip.Events.Length == 0 || s.Time <= s.PreviousTime) return;
        foreach (var e in clip.Events)
        {
            float at = e.Time / clip.Length;
            bool passed = state.Loop
                ? MathF.Floor(s.Time - at) > MathF.Floor(s.PreviousTime - at)
                : s.PreviousTime < at && s.Time >= at;
            if (passed) AnimationEventDispatch.Send(this, e);
        }
    }

    // ---- inverse kinematics ----

    private void RunIK(AnimatorController controller, AnimatorBinding binding)
    {
        bool any = false;
        for (int i = 0; i < controller.Layers.Count; i++)
        {
            if (!controller.Layers[i].IKPass) continue;
            if (!any)
            {
                any = true;
                // The handlers are looked up again only when the object's components change.
                var go = GameObject;
                if (go.ComponentsVersion != _ikHandlersVersion)
                {
                    _ikHandlers.Clear();
                    go.GetComponents(_ikHandlers);
                    _ikHandlersVersion = go.ComponentsVersion;
                }
                // Nobody to set goals and none left set: the pass would change nothing.
                if (_ikHandlers.Count == 0 && !_ikWeightsSet) return;
                for (int g = 0; g < _ik.Length; g++)
                {
                    _ik[g].PositionWeight = 0;
                    _ik[g].RotationWeight = 0;
                }
                _ikWeightsSet = false;
            }
            foreach (var handler in _ikHandlers)
                if (handler is Component { IsActiveAndEnabled: true }) handler.OnAnimatorIK(i);
        }
        if (!any) return;
        foreach (var chain in binding.Chains)
        {
            ref var goal = ref _ik[(int)chain.Goal];
            if (goal.PositionWeight > 0)
            {
                // Elbows bend back, knees forward, when the limb starts out straight.
                var hint = chain.Goal is AvatarIKGoal.LeftHand or AvatarIKGoal.RightHand ? -Transform.Forward : Transform.Forward;
                TwoBoneIK.Solve(chain.Upper, chain.Lower, chain.End, goal.Position, goal.PositionWeight, hint);
            }
            if (goal.RotationWeight > 0)
                chain.End.Rotation = Quaternion.Slerp(chain.End.Rotation, goal.Rotation, goal.RotationWeight);
        }
    }
}
