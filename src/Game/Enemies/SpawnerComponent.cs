namespace Inkguard.Game.Enemies;

/// <summary>How many enemies a spawner has produced since the level started or restarted.</summary>
public struct SpawnerComponent
{
    public int SpawnedCount;
}
