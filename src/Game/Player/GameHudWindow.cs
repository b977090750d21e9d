using Inkguard.Game.Windows;

namespace Inkguard.Game.Player;

/// <summary>The in-game window with the touch pad. Its controllers come with the touch input.</summary>
public sealed class GameHudWindow : Window
{
    public override string Name => "GameHud";
    public override void SetState(UiWindowState state) { }
    public override void Back() { }
}
