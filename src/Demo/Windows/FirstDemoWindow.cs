/*
 * Ties the name "First", shown in the stack text, to the controller driving FirstDemoView.
 */
using Inkguard.Game.Windows;

namespace Inkguard.Demo.Windows;

/// <summary>The demo's first window.</summary>
public sealed class FirstDemoWindow : WindowBase
{
    public override string Name => "First";
    protected override void AddControllers() => AddController<FirstDemoController>();
}
