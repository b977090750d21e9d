/*
 * Ties the name "PopUp" to its controller; IPopUp sets this window apart from the other two.
 */
using Inkguard.Game.Windows;

namespace Inkguard.Demo.Windows;

/// <summary>The demo's pop-up window.</summary>
public sealed class PopUpDemoWindow : WindowBase, IPopUp
{
    public override string Name => "PopUp";
    protected override void AddControllers() => AddController<PopUpDemoController>();
}
