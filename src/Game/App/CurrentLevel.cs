using Inkguard.Engine.Core;
using Inkguard.Game.World;

namespace Inkguard.Game.App;

/// <summary>
/// Which level is playing, for what watches the game from outside a level's context (the autoplay
/// player): its shared handle while its context lives, and its scene's name. Set and cleared by
/// <see cref="LevelWatchService"/>.
/// </summary>
public sealed class CurrentLevel : IRuntimeModule
{
    public void Attach(Runtime runtime)
    {
    }

    /// <summary>The level's handle, or null between levels (splash, loading).</summary>
    public GameContext? Context => Watch?.Context;

    /// <summary>The level's watch (what the autoplay player reads), or null between levels.</summary>
    internal LevelWatchService? Watch { get; private set; }

    public string SceneName { get; private set; } = "";

    /// <summary>Counts the levels that started, so a watcher sees a reload of the same scene as a new level.</summary>
    public int Entered { get; private set; }

    internal void Enter(LevelWatchService watch, string sceneName)
    {
        Watch = watch;
        SceneName = sceneName;
        Entered++;
    }

    internal void Leave(LevelWatchService watch)
    {
        if (ReferenceEquals(Watch, watch)) Watch = null;
    }
}
