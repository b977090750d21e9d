namespace Inkguard.Engine.Core;

/// <summary>The size of the drawing surface in pixels; the host keeps it current.</summary>
public sealed class Screen
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
}
