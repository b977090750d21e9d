using Inkguard.Game.Windows;

namespace Inkguard.Game.Player;

/// <summary>The stick tutorial's controller; no window shows the view, so it has nothing to do.</summary>
public sealed class StickInputViewController : UiController<StickInputView>
{
}
