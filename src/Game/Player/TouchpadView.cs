/*
 * Passes pointer events from the UI on to three callbacks and keeps no pointer state itself.
 * TouchpadViewController registers them in its Initialize and decides there which events count.
 */
using Inkguard.Engine.UI;
using Inkguard.Game.Windows;

namespace Inkguard.Game.Player;

/// <summary>A screen-covering surface that hands the pointer's presses, drags and releases to its controller.</summary>
public sealed class TouchpadView : UiView, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private Action<PointerEventData>? _dragAction;
    private Action<PointerEventData>? _pointerDownAction;
    private Action<PointerEventData>? _pointerUpAction;

    /// <summary>
    /// Each setter replaces the earlier callback, so an event has one receiver at a time.
    /// </summary>
    public void SetDragAction(Action<PointerEventData> action) => _dragAction = action;
    public void SetPointerDownAction(Action<PointerEventData> action) => _pointerDownAction = action;
    public void SetPointerUpAction(Action<PointerEventData> action) => _pointerUpAction = action;

    /// <summary>
    /// Events that arrive before a callback is registered are dropped, not queued.
    /// </summary>
    public void OnDrag(PointerEventData eventData) => _dragAction?.Invoke(eventData);
    public void OnPointerDown(PointerEventData eventData) => _pointerDownAction?.Invoke(eventData);
    public void OnPointerUp(PointerEventData eventData) => _pointerUpAction?.Invoke(eventData);
}
