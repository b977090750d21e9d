using System.Numerics;

namespace Inkguard.Game.Player;

/// <summary>The touch pad's pointer was dragged this frame, to this point on the touch surface; gone at the frame's end.</summary>
public struct PointerDragComponent
{
    public Vector2 Position;

    /// <summary>Always zero.</summary>
    public Vector2 Delta;
}
