using Inkguard.Game.Windows;

namespace Inkguard.Game.Screens;

/// <summary>The pause menu, over the in-game window (which stays in sight, without focus).</summary>
public sealed class PauseMenuWindow : WindowBase, IPopUp
{
    public override string Name => "PauseMenu";

    protected override void AddControllers() => AddController<PauseMenuViewController>();
}
