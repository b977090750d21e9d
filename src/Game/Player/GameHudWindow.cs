using Inkguard.Game.Windows;

namespace Inkguard.Game.Player;

/// <summary>The in-game window: the touch pad over the whole screen, and the level's number and progress in a corner.</summary>
public sealed class GameHudWindow : WindowBase
{
    public override string Name => "GameHud";

    protected override void AddControllers()
    {
        AddController<TouchpadViewController>();
        AddController<LevelHudViewController>();
    }
}
