using Inkguard.Engine.UI;
using Inkguard.Game.Windows;

namespace Inkguard.Game.Screens;

/// <summary>A title and a subtitle over the whole screen; a press anywhere on it is a tap.</summary>
public sealed class RunnerMainMenuView : UiView, IPointerDownHandler
{
    public Text? Title;
    public Text? Subtitle;

    /// <summary>Set by the controller.</summary>
    public Action? OnPointerDownAction;

    public void OnPointerDown(PointerEventData eventData) => OnPointerDownAction?.Invoke();
}
