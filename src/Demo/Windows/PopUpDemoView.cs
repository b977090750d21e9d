namespace Inkguard.Demo.Windows;

/// <summary>The demo's pop-up panel.</summary>
public sealed class PopUpDemoView : DemoPanelView;
