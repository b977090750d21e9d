namespace Inkguard.Game.Enemies;

/// <summary>How many enemies the spawner has produced since the level started or restarted.</summary>
public struct SpawnerComponent
{
    public int SpawnedCount;
}
