using Inkguard.Ecs;
using Inkguard.Game.World;

namespace Inkguard.Game.Flow;

/// <summary>A stage this game registers but never enters.</summary>
public sealed class MenuShopStageSystem : GameStageSystem
{
    private EcsWorld _world = null!;

    public MenuShopStageSystem()
    {
        Stage = EGameStage.MenuShop;
    }

    public override EcsWorld World => _world;

    public override EGameStage Stage { get; }
}
