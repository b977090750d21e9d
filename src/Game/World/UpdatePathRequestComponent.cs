namespace Inkguard.Game.World;

/// <summary>A pending request to re-plan the enemy's route once <see cref="Timer"/> has run out.</summary>
public struct UpdatePathRequestComponent
{
    /// <summary>Seconds left before the route is planned again.</summary>
    public float Timer;
}
