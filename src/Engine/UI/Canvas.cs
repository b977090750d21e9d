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

    internal long RegistrationOrder;

    public float ScaleFactor => ReferenceHeight > 0 ? Runtime.Screen.Height / ReferenceHeight : 1f;

    public UiRect ScreenRect => new(0, 0, Runtime.Screen.Width, Runtime.Screen.Height);

    /// <summary>Not inside another active canvas.</summary>
    public bool IsRoot => Transform.Parent?.GameObject.GetComponentInParent<Canvas>() is null;

    protected internal override void OnEnable() => Runtime.Module<UiSystem>().Add(this);
    protected internal override void OnDisable() => Runtime.Module<UiSystem>().Remove(this);
}
