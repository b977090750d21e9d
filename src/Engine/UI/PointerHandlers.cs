namespace Inkguard.Engine.UI;

// Pointer events on UI elements. A component implementing one of these, on the graphic under the
// pointer or on one of its parents (the nearest one wins), receives the event while it is enabled
// on an active object.

/// <summary>The pointer went down on the element.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

/// <summary>The pointer that went down on the element was released (wherever it is now).</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

/// <summary>Pressed and released on the same element.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}

/// <summary>A drag that began on the element moved past the drag threshold.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}

/// <summary>Each frame the pointer moves during a drag that began on the element.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}

/// <summary>The drag was released.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
