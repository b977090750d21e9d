using Inkguard.Game.Windows;

namespace Inkguard.Game.Screens;

/// <summary>The full-screen tap menu of a level: start, retry or go on.</summary>
public sealed class RunnerMainMenuWindow : WindowBase
{
    public override string Name => "RunnerMainMenu";

    protected override void AddControllers() => AddController<RunnerMainMenuViewController>();
}
