using Inkguard.Game.World;

namespace Inkguard.Game.Flow;

/// <summary>A stage this game registers but never enters.</summary>
public sealed class MenuShopStageSystem : GameStageSystem
{
    public MenuShopStageSystem()
        : base(EGameStage.MenuShop)
    {
    }
}
