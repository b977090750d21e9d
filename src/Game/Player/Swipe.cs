namespace Inkguard.Game.Player;

/// <summary>A swipe's direction as the swipe manager reports it.</summary>
public enum Swipe
{
    Up = 0,
    Down = 1,
    Left = 2,
    Right = 3,
}
