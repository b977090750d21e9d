/*
 * Drives UI input through real frames so that tests can check which element received which event.
 * A test builds elements under the fixture's canvas, moves the pointer with Pointer or Stroke, and
 * then reads the recorder that Element returned. Each pointer change is followed by one frame,
 * which gives the UI the chance to react to it. The fixture owns its runtime and must be disposed.
 */
using System.Numerics;
using Inkguard.Engine.Core;
using Inkguard.Engine.Logging;
using Inkguard.Engine.UI;

namespace Inkguard.Engine.Tests.UI;

/// <summary>Writes down every pointer event it gets, as "down", "drag", "up"...</summary>
public sealed class PointerRecorder : Component,
    IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public readonly List<string> Events = new();
    /// <summary>
    /// Holds the position of the latest event of any kind; it is zero before the first.
    /// </summary>
    public Vector2 LastPosition;

    private void Note(string name, PointerEventData e)
    {
        Events.Add(name);
        LastPosition = e.Position;
    }

    public void OnPointerDown(PointerEventData e) => Note("down", e);
    public void OnPointerUp(PointerEventData e) => Note("up", e);
    public void OnPointerClick(PointerEventData e) => Note("click", e);
    public void OnBeginDrag(PointerEventData e) => Note("begin", e);
    public void OnDrag(PointerEventData e) => Note("drag", e);
    public void OnEndDrag(PointerEventData e) => Note("end", e);
}

/// <summary>A 1280×720 screen with one canvas, and a scripted pointer.</summary>
public sealed class UiFixture : IDisposable
{
    public Runtime Runtime { get; } = new(new Log(console: false));
    public Canvas Canvas { get; }

    public UiFixture()
    {
        Runtime.Screen.Width = 1280;
        Runtime.Screen.Height = 720;
        Canvas = NewCanvas("Canvas");
    }

    public Canvas NewCanvas(string name, int sortingOrder = 0)
    {
        var canvas = Runtime.CreateObject(name).AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>An image element with a recorder; full-screen unless a rectangle is given.</summary>
    public PointerRecorder Element(string name, Transform? parent = null, Vector2? min = null, Vector2? size = null)
    {
        var go = Runtime.CreateObject(name, parent ?? Canvas.Transform);
        var rt = go.AddComponent<RectTransform>();
        // Without min the element stretches and size is ignored; with min, size must be given too,
        // or size!.Value throws.
        if (min is null) rt.Stretch();
        else rt.Anchor(Vector2.Zero, size!.Value, min.Value);
        go.AddComponent<Image>();
        return go.AddComponent<PointerRecorder>();
    }

    public void Pointer(float x, float y, bool down)
    {
        Runtime.Input.SetPointer(new Vector2(x, y), down);
        Runtime.Frame(1f / 60f);
    }

    /// <summary>Press at (x, y), drag to (x2, y2) over a few frames, release there.</summary>
    public void Stroke(float x, float y, float x2, float y2)
    {
        Pointer(x, y, true);
        // From (0, 0) to (300, 90) the drags fall on (100, 30), (200, 60) and (300, 90); with
        // press and release a stroke takes five frames.
        for (int i = 1; i <= 3; i++) Pointer(x + (x2 - x) * i / 3, y + (y2 - y) * i / 3, true);
        Pointer(x2, y2, false);
    }

    public void Dispose() => Runtime.Dispose();
}
