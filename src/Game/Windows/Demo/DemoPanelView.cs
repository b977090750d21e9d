using Inkguard.Engine.UI;

namespace Inkguard.Game.Windows.Demo;

/// <summary>A coloured panel with a title; it dims while another window has the focus.</summary>
public abstract class DemoPanelView : UiView
{
    public Image? Panel;
    public float DimmedAlpha = 0.45f;

    public void SetDimmed(bool dimmed)
    {
        if (Panel is not null) Panel.Alpha = dimmed ? DimmedAlpha : 1f;
    }
}

public sealed class FirstDemoView : DemoPanelView;
public sealed class SecondDemoView : DemoPanelView;
public sealed class PopUpDemoView : DemoPanelView;
