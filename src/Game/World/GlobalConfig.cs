namespace Inkguard.Game.World;

/// <summary>Tuning values of the whole game.</summary>
public struct GlobalConfig
{
    /// <summary>The highest level scene number: after a won level the number goes up and wraps to 0 past this.</summary>
    public int MapsCount;

    /// <summary>A spawner becomes active while it is further ahead of the character than this.</summary>
    public float SpawnerActivationDistance;

    /// <summary>A spawner is made inactive while it is further ahead of the character than this.</summary>
    public float SpawnerDeactivationDistance;

    /// <summary>Length budget of one stroke, in drawing-plane units.</summary>
    public float MaxDrawSumDistance;

    /// <summary>Drawn obstacles and dead enemies at least this far from the character along Z are removed.</summary>
    public float CleanupDistance;
}
