namespace Inkguard.Demo.Windows;

/// <summary>Drives the demo's pop-up panel.</summary>
public sealed class PopUpDemoController : DemoPanelController<PopUpDemoView>;
