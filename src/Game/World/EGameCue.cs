namespace Inkguard.Game.World;

/// <summary>The moments of a level that are heard (and some felt): each has its sound.</summary>
public enum EGameCue
{
    /// <summary>One element of a stroke laid on the drawing plane.</summary>
    ElementLaid = 0,
    /// <summary>A dropped drawing hits the ground.</summary>
    ObstacleLanded = 1,
    /// <summary>A falling drawing crushes an enemy.</summary>
    EnemyCrushed = 2,
    /// <summary>A saw cuts an enemy down.</summary>
    SawKill = 3,
    /// <summary>An explosive barrel goes off.</summary>
    BarrelBlast = 4,
    /// <summary>An enemy reaches the character.</summary>
    Caught = 5,
    LevelWon = 6,
    LevelLost = 7,
    /// <summary>A button or a tap of a menu.</summary>
    MenuClick = 8,
}
