/*
 * Ties the name "Second", shown in the stack text, to the controller driving SecondDemoView.
 */
using Inkguard.Game.Windows;

namespace Inkguard.Demo.Windows;

/// <summary>The demo's second window.</summary>
public sealed class SecondDemoWindow : WindowBase
{
    public override string Name => "Second";
    protected override void AddControllers() => AddController<SecondDemoController>();
}
