using Inkguard.Engine.Core;

namespace Inkguard.Engine.UI;

/// <summary>Something drawn on a canvas, filling its element's rectangle.</summary>
public abstract class Graphic : Component
{
    /// <summary>The colour; its alpha fades the graphic (0 invisible, 1 opaque).</summary>
    public Color Color = Color.White;
    /// <summary>Catches the pointer: pointer events go to the topmost such graphic under it.</summary>
    public bool RaycastTarget = true;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>The rectangle it fills on the screen.</summary>
    public UiRect ScreenRect => RectTransform.RectOf(Transform, out _);
}
