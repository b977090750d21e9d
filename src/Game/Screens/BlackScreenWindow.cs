using Inkguard.Game.Windows;

namespace Inkguard.Game.Screens;

/// <summary>The fade that covers scene changes: a popup of the whole run, above every other window.</summary>
public sealed class BlackScreenWindow : WindowBase, IPopUp
{
    public override string Name => "BlackScreen";

    protected override void AddControllers() => AddController<BlackScreenViewController>();
}
