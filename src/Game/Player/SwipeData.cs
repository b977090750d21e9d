using System.Numerics;

namespace Inkguard.Game.Player;

/// <summary>One swipe of the detector: where it was measured from and to, and its direction.</summary>
public struct SwipeData
{
    public Vector2 StartPosition;
    public Vector2 EndPosition;
    public ESwipeDirection Direction;
}
