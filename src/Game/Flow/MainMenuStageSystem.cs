using Inkguard.Ecs;
using Inkguard.Game.World;

namespace Inkguard.Game.Flow;

/// <summary>A stage this game registers but never enters.</summary>
public sealed class MainMenuStageSystem : GameStageSystem
{
    private EcsWorld _world = null!;

    public MainMenuStageSystem()
    {
        Stage = EGameStage.MainMenu;
    }

    public override EcsWorld World => _world;

    public override EGameStage Stage { get; }
}
