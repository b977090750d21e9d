using Inkguard.Engine.Core;
using Inkguard.Engine.UI;

namespace Inkguard.Game.Windows;

/// <summary>
/// A press-and-release button on its own graphic: a release over it is a click. Its background
/// darkens while held, so a press is seen before it counts.
/// </summary>
public sealed class UiButton : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    /// <summary>The graphic that darkens while the button is held (none given: the image on the button's object).</summary>
    public Image? Background;

    /// <summary>How dark a held button is: its colour times this.</summary>
    public float PressedShade = 0.75f;

    /// <summary>Set by the button's controller.</summary>
    public Action? OnClick;

    private Color _normal;
    private bool _held;

    /// <summary>Clicks made so far (for tools and tests).</summary>
    public int Clicks { get; private set; }

    protected override void Awake() => Background ??= GetComponent<Image>();

    public void OnPointerDown(PointerEventData eventData)
    {
        if (Background is null || _held) return;
        _held = true;
        _normal = Background.Color;
        Background.Color = new Color(_normal.R * PressedShade, _normal.G * PressedShade, _normal.B * PressedShade, _normal.A);
    }

    public void OnPointerUp(PointerEventData eventData) => Release();

    public void OnPointerClick(PointerEventData eventData) => Click();

    /// <summary>What a click does (a test, or a key standing for the button, may call it).</summary>
    public void Click()
    {
        Clicks++;
        OnClick?.Invoke();
    }

    protected override void OnDisable() => Release();

    private void Release()
    {
        if (!_held) return;
        _held = false;
        if (Background is not null) Background.Color = _normal;
    }
}
