using Inkguard.Ecs;
using Inkguard.Game.World;

namespace Inkguard.Game.Flow;

/// <summary>Leaves for the next level.</summary>
public sealed class LoadNextLevelStageSystem : GameStageSystem
{
    private EcsWorld _world = null!;

    public LoadNextLevelStageSystem()
    {
        Stage = EGameStage.LoadNextLevel;
    }

    public override EcsWorld World => _world;

    public override EGameStage Stage { get; }

    public override void OnEnter()
    {
        // The counters advance, a save is asked for and the next level scene is loaded here once that work exists.
    }
}
