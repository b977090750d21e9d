using System.Numerics;
using Inkguard.Engine.Core;
using Inkguard.Engine.UI;

namespace Inkguard.Game.Windows;

/// <summary>
/// A horizontal bar that a press or a drag sets, from 0 at its left end to 1 at its right; the fill
/// shows the value. It sends each new value to its controller.
/// </summary>
public sealed class UiSlider : Component, IPointerDownHandler, IDragHandler
{
    /// <summary>The fill, whose right anchor is the value.</summary>
    public RectTransform? Fill;

    /// <summary>Set by the slider's controller; gets the value the pointer chose.</summary>
    public Action<float>? OnValueChanged;

    public float Value { get; private set; }

    public void OnPointerDown(PointerEventData eventData) => Pick(eventData.Position);

    public void OnDrag(PointerEventData eventData) => Pick(eventData.Position);

    /// <summary>Shows <paramref name="value"/> without telling the controller (it set the value).</summary>
    public void SetValueWithoutNotify(float value)
    {
        Value = Math.Clamp(value, 0f, 1f);
        if (Fill is not null) Fill.AnchorMax = new Vector2(Value, Fill.AnchorMax.Y);
    }

    private void Pick(Vector2 screenPosition)
    {
        var rect = GetComponent<RectTransform>()?.ScreenRect ?? default;
        if (rect.Width <= 0) return;
        float value = Math.Clamp((screenPosition.X - rect.X) / rect.Width, 0f, 1f);
        SetValueWithoutNotify(value);
        OnValueChanged?.Invoke(value);
    }
}
