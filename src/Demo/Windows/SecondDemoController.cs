namespace Inkguard.Demo.Windows;

/// <summary>Drives the demo's second panel.</summary>
public sealed class SecondDemoController : DemoPanelController<SecondDemoView>;
