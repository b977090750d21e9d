using System.Numerics;
using Inkguard.Engine.Core;

namespace Inkguard.Engine.UI;

/// <summary>
/// Where a UI element sits inside its parent's rectangle (the canvas's is the whole screen).
/// The anchors pick a point or an area of the parent (0..1 each way, (0, 0) bottom-left); the
/// element is <see cref="SizeDelta"/> larger than the anchored area, and its pivot sits
/// <see cref="AnchoredPosition"/> away from the same relative point of that area.
/// Pixels are canvas units, multiplied by the canvas's scale factor. The object's local scale
/// (X, Y) scales the rectangle about its pivot. An object under a canvas without a
/// RectTransform fills its parent.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100, 100);

    /// <summary>Fills the parent (a full-screen panel under a canvas), with an optional margin.</summary>
    public RectTransform Stretch(float margin = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2 * margin, -2 * margin);
        return this;
    }

    /// <summary>A fixed-size element anchored at one point of the parent (a corner, an edge's middle, the centre).</summary>
    public RectTransform Anchor(Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        SizeDelta = size;
        AnchoredPosition = offset;
        return this;
    }

    /// <summary>The element's rectangle inside <paramref name="parent"/>, with canvas units of <paramref name="scale"/> pixels.</summary>
    public UiRect Layout(in UiRect parent, float scale)
    {
        var areaMin = parent.PointAt(AnchorMin);
        var areaMax = parent.PointAt(AnchorMax);
        var size = areaMax - areaMin + SizeDelta * scale;
        var pivotPoint = Vector2.Lerp(areaMin, areaMax, Pivot) + AnchoredPosition * scale;
        var s = Transform.LocalScale;
        size *= new Vector2(s.X, s.Y);
        var min = pivotPoint - size * Pivot;
        return new UiRect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>The element's rectangle on the screen now (walks up to its canvas).</summary>
    public UiRect ScreenRect => RectOf(Transform, out _);

    /// <summary>The rectangle an object fills: a root canvas the screen, an element its layout, anything else its parent's.</summary>
    internal static UiRect RectOf(Transform? t, out float scale)
    {
        if (t is null)
        {
            scale = 1f;
            return default;
        }
        var canvas = t.GameObject.GetComponent<Canvas>();
        if (canvas is not null && canvas.IsRoot)
        {
            scale = canvas.ScaleFactor;
            return canvas.ScreenRect;
        }
        var parentRect = RectOf(t.Parent, out scale);
        var own = t.GameObject.GetComponent<RectTransform>();
        return own is null ? parentRect : own.Layout(parentRect, scale);
    }
}
