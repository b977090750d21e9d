using Inkguard.Engine.Core;
using Inkguard.Engine.Rendering;

namespace Inkguard.Engine.UI;

/// <summary>
/// The root of a UI: its children are drawn over the 3D scene, covering the whole screen, in
/// hierarchy order (a parent before its children, later siblings on top). Canvases are drawn by
/// <see cref="SortingOrder"/>, lowest first. A canvas inside another canvas is part of it.
/// </summary>
public sealed class Canvas : Component
{
    public int SortingOrder;
    /// <summary>The camera the canvas belongs to. The canvas is drawn as a screen overlay either way.</summary>
    public Camera? WorldCamera;
    /// <summary>With a value above 0, canvas units scale so that the screen is this many units tall; otherwise one unit is one pixel.</summary>
    public float ReferenceHeight;
    /// <summary>
    /// The width that goes with <see cref="ReferenceHeight"/> (0: the height's 16:9 width; below 0:
    /// none). A screen narrower than the reference shape scales by its width instead, so the
    /// reference area always fits whole: a portrait window shows all of a layout made for a wide one,
    /// smaller, rather than cutting off its sides.
    /// </summary>
    public float ReferenceWidth;

    internal long RegistrationOrder;

    public float ScaleFactor => ScaleFor(Runtime.Screen.Width, Runtime.Screen.Height);

    /// <summary>Pixels per canvas unit on a screen of this size.</summary>
    public float ScaleFor(float width, float height)
    {
        if (!(ReferenceHeight > 0)) return 1f;
        float scale = height / ReferenceHeight;
        float referenceWidth = ReferenceWidth == 0 ? ReferenceHeight * 16f / 9f : ReferenceWidth;
        return referenceWidth > 0 ? MathF.Min(scale, width / referenceWidth) : scale;
    }

    public UiRect ScreenRect => new(0, 0, Runtime.Screen.Width, Runtime.Screen.Height);

    /// <summary>Not inside another active canvas.</summary>
    public bool IsRoot => Transform.Parent?.GameObject.GetComponentInParent<Canvas>() is null;

    protected internal override void OnEnable() => Runtime.Module<UiSystem>().Add(this);
    protected internal override void OnDisable() => Runtime.Module<UiSystem>().Remove(this);
}
