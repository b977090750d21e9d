namespace Inkguard.Game.World;

/// <summary>A pending request to plan the enemy's route again once the timer has run out.</summary>
public struct UpdatePathRequestComponent
{
    /// <summary>Seconds left before the route is planned.</summary>
    public float Timer;
}
