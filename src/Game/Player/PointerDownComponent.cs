using System.Numerics;

namespace Inkguard.Game.Player;

/// <summary>The touch pad's pointer was pressed this frame, at this screen position; gone at the frame's end.</summary>
public struct PointerDownComponent
{
    public Vector2 Position;
}
