namespace Inkguard.Engine.UI;

/// <summary>A rectangle of colour (a panel, a fade screen, an invisible tap area with alpha 0).</summary>
public sealed class Image : Graphic
{
}
