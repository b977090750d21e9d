namespace Inkguard.Engine.Timing;

/// <summary>The fixed order of one frame. Engine modules hook their steps into these phases.</summary>
public enum FramePhase
{
    /// <summary>Input of this frame becomes readable.</summary>
    Input,
    /// <summary>Runs once per fixed step of 0.02 s (physics, then its events).</summary>
    FixedStep,
    /// <summary>Timers and next-frame steps of the reactive layer.</summary>
    Timers,
    /// <summary>After the components' Update: the contexts' tickables (the entity world runs here).</summary>
    Tick,
    /// <summary>Navigation agents, animators, tweens.</summary>
    Motion,
    /// <summary>After the components' LateUpdate.</summary>
    Late,
    /// <summary>After destroyed objects went away and scene operations reported.</summary>
    EndOfFrame,
}

/// <summary>A piece of work hooked into one phase of the frame.</summary>
public interface IFrameStep
{
    void Run(FramePhase phase);
}
