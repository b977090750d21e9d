namespace Inkguard.Engine.Animation;

/// <summary>Where one state is in its clip (normalized: the whole part counts loops).</summary>
internal struct StatePlayback
{
    public int State;
    public float Time;
    /// <summary>Time before this frame's step: what a frame passed over (exit times, events).</summary>
    public float PreviousTime;

    /// <summary>Entering a state: a moment before <paramref name="time"/>, so what lies at the start still happens.</summary>
    public static StatePlayback Enter(int state, float time) => new() { State = state, Time = time, PreviousTime = time - 1e-6f };
}

/// <summary>One layer's playback: the current state and, during a transition, the next one.</summary>
internal sealed class LayerPlayback
{
    public StatePlayback Current;
    public StatePlayback Next;
    public bool InTransition;
    public float Elapsed;
    public float Duration;
    public float Weight = 1;

    /// <summary>How far the transition is (0 all current, 1 all next).</summary>
    public float TransitionWeight => Duration > 0 ? MathF.Min(1, Elapsed / Duration) : 1;
}
