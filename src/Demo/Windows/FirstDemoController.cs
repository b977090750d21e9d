namespace Inkguard.Demo.Windows;

/// <summary>Drives the demo's first panel.</summary>
public sealed class FirstDemoController : DemoPanelController<FirstDemoView>;
