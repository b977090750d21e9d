using Inkguard.Engine.Scenes;

namespace Inkguard.Game.Level;

/// <summary>The two character templates: the player's and the enemies' figure.</summary>
public sealed class PrefabsList
{
    public Template? PlayerPlayerPrefab;
    public Template? EnemyPlayerPrefab;
}
