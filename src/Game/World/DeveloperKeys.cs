using Inkguard.Engine.Core;

namespace Inkguard.Game.World;

/// <summary>
/// Whether the developer keys act. Off unless the game was started for a developer: on a player's
/// keyboard key P would wipe their progress.
/// </summary>
public sealed class DeveloperKeys : IRuntimeModule
{
    public bool Enabled { get; set; }

    public void Attach(Runtime runtime)
    {
    }
}
