/*
 * Declares three windows that differ only in the name they report and the controller they add;
 * PopUpDemoWindow also carries IPopUp, and WindowsDemoKeys.Open asks for each by its type.
 */
using Inkguard.Game.Windows;

namespace Inkguard.Demo.Windows;

public sealed class FirstDemoWindow : WindowBase
{
    public override string Name => "First";
    protected override void AddControllers() => AddController<FirstDemoController>();
}

public sealed class SecondDemoWindow : WindowBase
{
    public override string Name => "Second";
    protected override void AddControllers() => AddController<SecondDemoController>();
}

public sealed class PopUpDemoWindow : WindowBase, IPopUp
{
    public override string Name => "PopUp";
    protected override void AddControllers() => AddController<PopUpDemoController>();
}
