using Inkguard.Engine.Animation;

namespace Inkguard.Game.World;

/// <summary>Tuning values of the enemies.</summary>
public struct EnemyConfig
{
    /// <summary>Multiplier of an enemy's base speed by its distance along Z to the character.</summary>
    public FloatCurve DistancePlayerToEnemySpeedMultiplier;
}
