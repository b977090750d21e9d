namespace Inkguard.Demo.Windows;

/// <summary>The demo's first panel.</summary>
public sealed class FirstDemoView : DemoPanelView;
