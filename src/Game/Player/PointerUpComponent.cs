using System.Numerics;

namespace Inkguard.Game.Player;

/// <summary>The touch pad's pointer was released this frame, at this screen position; gone at the frame's end.</summary>
public struct PointerUpComponent
{
    public Vector2 Position;
}
