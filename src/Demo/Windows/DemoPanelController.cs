using Inkguard.Game.Windows;

namespace Inkguard.Demo.Windows;

/// <summary>Dims its panel while the window is covered but still visible.</summary>
public abstract class DemoPanelController<TView> : UiController<TView> where TView : DemoPanelView
{
    protected override void OnHasFocus(bool inFocus) => View.SetDimmed(!inFocus);
}
