namespace Inkguard.Game.Player;

/// <summary>A swipe's direction as the swipe detector reports it.</summary>
public enum ESwipeDirection
{
    Up = 0,
    Down = 1,
    Left = 2,
    Right = 3,
}
