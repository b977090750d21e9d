namespace Inkguard.Game.World;

/// <summary>The read-only tuning record; each section is handed out as a copy.</summary>
public interface IGameConfig
{
    GlobalConfig GlobalConfig { get; }

    EnemyConfig EnemyConfig { get; }
}
