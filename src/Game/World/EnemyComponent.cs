namespace Inkguard.Game.World;

/// <summary>An enemy's movement state; an entity carrying it without <see cref="DeathComponent"/> is a living enemy.</summary>
public struct EnemyComponent
{
    /// <summary>Seconds until a new base speed is drawn.</summary>
    public float SpeedChangeTimer;

    /// <summary>Seconds until a new lateral shift is drawn.</summary>
    public float TargetShiftChangeTimer;

    /// <summary>Base speed of the agent before the distance multiplier.</summary>
    public float CurrentSpeed;

    /// <summary>Lateral offset added to the character's X when the enemy's route is planned.</summary>
    public float CurrentShiftX;

    /// <summary>Seconds since the enemy last asked for a new route.</summary>
    public float TimeSinceLastPathUpdate;
}
