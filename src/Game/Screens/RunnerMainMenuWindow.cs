using Inkguard.Game.Windows;

namespace Inkguard.Game.Screens;

/// <summary>The full-screen tap menu of a level: start, retry or go on. Its controllers come with the menu itself.</summary>
public sealed class RunnerMainMenuWindow : Window
{
    public override string Name => "RunnerMainMenu";
    public override void SetState(UiWindowState state) { }
    public override void Back() { }
}
