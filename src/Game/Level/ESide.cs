namespace Inkguard.Game.Level;

/// <summary>Which of a gate's two doors.</summary>
public enum ESide
{
    Left = 0,
    Right = 1,
}
