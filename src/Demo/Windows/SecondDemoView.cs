namespace Inkguard.Demo.Windows;

/// <summary>The demo's second panel.</summary>
public sealed class SecondDemoView : DemoPanelView;
