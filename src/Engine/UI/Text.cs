namespace Inkguard.Engine.UI;

/// <summary>A line (or lines, split by '\n') of text, placed in its rectangle by its alignment.</summary>
public sealed class Text : Graphic
{
    public string Value = "";
    /// <summary>Height of a line in canvas units.</summary>
    public float FontSize = 32f;
    public bool Bold;
    public TextAlignment Alignment = TextAlignment.MiddleCenter;

    public Text()
    {
        // Words on a button or a menu should not swallow the tap meant for what is behind them.
        RaycastTarget = false;
    }
}

public enum TextAlignment
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

public static class TextAlignmentExtensions
{
    /// <summary>Where the text sits in its rectangle: 0 left/bottom, 0.5 centre, 1 right/top.</summary>
    public static (float Horizontal, float Vertical) Factors(this TextAlignment alignment)
    {
        int i = (int)alignment;
        return ((i % 3) * 0.5f, 1f - (i / 3) * 0.5f);
    }
}
