namespace Inkguard.Game.World;

/// <summary>A locked spawner does not spawn and a locked enemy is not steered until the counter runs out.</summary>
public struct TimeLockComponent
{
    /// <summary>Seconds left.</summary>
    public float Counter;
}
