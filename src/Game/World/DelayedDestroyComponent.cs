namespace Inkguard.Game.World;

/// <summary>Asks for the view and the entity to be destroyed once <see cref="TimePassed"/> reaches <see cref="Delay"/>.</summary>
public struct DelayedDestroyComponent
{
    /// <summary>Seconds counted so far.</summary>
    public float TimePassed;

    /// <summary>Seconds to wait.</summary>
    public float Delay;

    /// <summary>Count real time rather than game time.</summary>
    public bool IsUnscaledTime;
}
