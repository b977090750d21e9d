using System.Numerics;
using Inkguard.Engine.Core;
using Inkguard.Engine.Timing;

namespace Inkguard.Engine.UI;

/// <summary>
/// The live canvases, their drawing order, and the pointer's events on UI elements. Each frame,
/// right after input is read, a press goes to the topmost raycast-target graphic under the
/// pointer (canvases by sorting order, then hierarchy order: later siblings are on top), drags
/// and the release go to the objects that took the press.
/// </summary>
public sealed class UiSystem : IRuntimeModule, IFrameStep
{
    private static readonly CanvasOrder Order = new();

    private readonly List<Canvas> _canvases = new();
    private readonly PointerEventData _event = new();
    private readonly HitFinder _hitFinder = new();
    private readonly List<Component> _handlers = new();
    private Runtime? _runtime;
    private long _registrations;
    private bool _pressed;

    /// <summary>How far (pixels) a held pointer moves before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    public IReadOnlyList<Canvas> Canvases => _canvases;

    public void Attach(Runtime runtime)
    {
        _runtime = runtime;
        runtime.AddStep(FramePhase.Input, this, order: 100);
    }

    internal void Add(Canvas canvas)
    {
        canvas.RegistrationOrder = ++_registrations;
        _canvases.Add(canvas);
    }

    internal void Remove(Canvas canvas) => _canvases.Remove(canvas);

    // ---- walking the UI ----

    /// <summary>Visits every visible graphic in drawing order: canvases by sorting order, each depth first by siblings.</summary>
    public void Walk(IUiVisitor visitor)
    {
        SortCanvases();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (!canvas.IsActiveAndEnabled || !canvas.IsRoot) continue;
            WalkObject(canvas.Transform, canvas.ScreenRect, 1f, canvas.ScaleFactor, raycastable: true, visitor, isCanvas: true);
        }
    }

    private void SortCanvases()
    {
        // Sorting orders can change at any time; insertion sort is allocation-free and the list is short.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Order.Compare(_canvases[j], c) > 0)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
    }

    private static void WalkObject(Transform t, UiRect parentRect, float alpha, float scale, bool raycastable, IUiVisitor visitor, bool isCanvas)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        var rect = parentRect;
        var components = go.Components;
        if (!isCanvas)
            for (int i = 0; i < components.Count; i++)
                if (components[i] is RectTransform rt && !rt.IsDestroyed)
                {
                    rect = rt.Layout(parentRect, scale);
                    break;
                }
        for (int i = 0; i < components.Count; i++)
            if (components[i] is CanvasGroup group && group.IsActiveAndEnabled)
            {
                alpha *= group.Alpha;
                raycastable &= group.BlocksRaycasts;
            }
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Graphic g && g.IsActiveAndEnabled)
            {
                if (visitor is HitFinder finder) finder.Consider(g, rect, raycastable);
                else visitor.Visit(g, rect, alpha * g.Color.A, scale);
            }
        for (int i = 0; i < t.ChildCount; i++)
            WalkObject(t.GetChild(i), rect, alpha, scale, raycastable, visitor, isCanvas: false);
    }

    /// <summary>The topmost raycast-target graphic under a screen position, or none.</summary>
    public Graphic? Raycast(Vector2 screenPosition)
    {
        _hitFinder.Begin(screenPosition);
        Walk(_hitFinder);
        var hit = _hitFinder.Hit;
        _hitFinder.Hit = null;
        return hit;
    }

    /// <summary>Whether the pointer is over a UI element that catches it.</summary>
    public bool IsPointerOverUi => _runtime is not null && Raycast(_runtime.Input.PointerPosition) is not null;

    // ---- pointer events ----

    public void Run(FramePhase phase)
    {
        var input = _runtime!.Input;
        var e = _event;
        e.Position = input.PointerPosition;
        e.Delta = input.PointerDelta;
        e.WorldPosition = new Vector3(e.Position, 0);
        e.PointerId = 0;

        if (input.GetPointerDown())
        {
            if (_pressed) Release(); // a release we never saw (focus lost)
            Press();
        }
        else if (_pressed && input.GetPointer())
        {
            Drag();
        }
        if (_pressed && !input.GetPointer()) Release();
    }

    private void Press()
    {
        var e = _event;
        _pressed = true;
        e.PressPosition = e.Position;
        e.Dragging = false;
        var hit = Raycast(e.Position);
        e.PressedGraphic = hit?.GameObject;
        e.PointerPress = null;
        e.PointerDrag = null;
        if (hit is null) return;
        var pressTarget = FindHandler<IPointerDownHandler>(hit.GameObject) ?? FindHandler<IPointerClickHandler>(hit.GameObject);
        e.PointerPress = pressTarget;
        e.PointerDrag = FindHandler<IDragHandler>(hit.GameObject);
        Send<IPointerDownHandler>(pressTarget, static (h, d) => h.OnPointerDown(d));
    }

    private void Drag()
    {
        var e = _event;
        if (e.PointerDrag is null || e.Delta == Vector2.Zero) return;
        if (!e.Dragging)
        {
            if (Vector2.Distance(e.Position, e.PressPosition) < DragThreshold) return;
            e.Dragging = true;
            Send<IBeginDragHandler>(e.PointerDrag, static (h, d) => h.OnBeginDrag(d));
        }
        Send<IDragHandler>(e.PointerDrag, static (h, d) => h.OnDrag(d));
    }

    private void Release()
    {
        var e = _event;
        _pressed = false;
        var press = e.PointerPress;
        Send<IPointerUpHandler>(press, static (h, d) => h.OnPointerUp(d));
        if (press is not null)
        {
            var over = Raycast(e.Position);
            if (over is not null && FindHandler<IPointerClickHandler>(over.GameObject) == press)
                Send<IPointerClickHandler>(press, static (h, d) => h.OnPointerClick(d));
        }
        if (e.Dragging) Send<IEndDragHandler>(e.PointerDrag, static (h, d) => h.OnEndDrag(d));
        e.Dragging = false;
        e.PointerPress = null;
        e.PointerDrag = null;
        e.PressedGraphic = null;
    }

    /// <summary>The nearest object from <paramref name="go"/> up that has a live handler of type T.</summary>
    private static GameObject? FindHandler<T>(GameObject go) where T : class
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is T && components[i].IsActiveAndEnabled) return t.GameObject;
        }
        return null;
    }

    /// <summary>Calls every live handler of type T on the object; a failing handler is logged and the others still run.</summary>
    private void Send<T>(GameObject? target, Action<T, PointerEventData> call) where T : class
    {
        if (target is null || target.IsDestroyed || !target.ActiveInHierarchy) return;
        _handlers.Clear();
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T && components[i].IsActiveAndEnabled) _handlers.Add(components[i]);
        for (int i = 0; i < _handlers.Count; i++)
        {
            try { call((T)(object)_handlers[i], _event); }
            catch (Exception ex) { _runtime!.Log.Exception(ex, $"{typeof(T).Name} on \"{target.Name}\""); }
        }
        _handlers.Clear();
    }

    private sealed class HitFinder : IUiVisitor
    {
        private Vector2 _point;
        public Graphic? Hit;

        public void Begin(Vector2 point)
        {
            _point = point;
            Hit = null;
        }

        // Drawing order: what comes later is on top, so the last hit wins.
        public void Consider(Graphic g, in UiRect rect, bool raycastable)
        {
            if (raycastable && g.RaycastTarget && rect.Contains(_point)) Hit = g;
        }

        public void Visit(Graphic graphic, in UiRect rect, float alpha, float scale) { }
    }

    private sealed class CanvasOrder : IComparer<Canvas>
    {
        public int Compare(Canvas? a, Canvas? b) =>
            a!.SortingOrder != b!.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.RegistrationOrder.CompareTo(b.RegistrationOrder);
    }
}
