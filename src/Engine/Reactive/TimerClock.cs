namespace Inkguard.Engine.Reactive;

/// <summary>Which clock a timer counts on.</summary>
public enum TimerClock
{
    /// <summary>Game time: slowed and paused by the time scale.</summary>
    Scaled,
    /// <summary>Real time: runs on while the game is paused (fades, stage transitions).</summary>
    Unscaled,
}
