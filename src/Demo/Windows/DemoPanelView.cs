using Inkguard.Engine.Core;
using Inkguard.Engine.UI;
using Inkguard.Game.Windows;

namespace Inkguard.Demo.Windows;

/// <summary>A coloured panel with a title; it darkens while another window has the focus.</summary>
public abstract class DemoPanelView : UiView
{
    public Image? Panel;
    /// <summary>How much of its colour the panel keeps while dimmed.</summary>
    public float DimmedBrightness = 0.5f;

    private Color? _litColor;

    public bool IsDimmed { get; private set; }

    public void SetDimmed(bool dimmed)
    {
        if (Panel is null || dimmed == IsDimmed) return;
        IsDimmed = dimmed;
        var lit = _litColor ??= Panel.Color;
        float k = dimmed ? DimmedBrightness : 1f;
        Panel.Color = new Color(lit.R * k, lit.G * k, lit.B * k, lit.A);
    }
}
