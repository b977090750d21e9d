using Inkguard.Game.World;

namespace Inkguard.Game.Level;

/// <summary>
/// The game's tuning, read once from its data file. Each section is a value record handed out as a
/// copy, so whoever reads it cannot change the tuning for everyone else.
/// </summary>
public sealed class GameConfig : IGameConfig
{
    private readonly GlobalConfig _globalConfig;
    private readonly EnemyConfig _enemyConfig;

    public GameConfig(GlobalConfig globalConfig, EnemyConfig enemyConfig)
    {
        _globalConfig = globalConfig;
        _enemyConfig = enemyConfig;
    }

    public GlobalConfig GlobalConfig => _globalConfig;

    public EnemyConfig EnemyConfig => _enemyConfig;
}
