namespace Inkguard.Game.World;

/// <summary>What a progression event says of a level.</summary>
public enum EProgressionStatus
{
    Start = 0,
    Complete = 1,
    Fail = 2,
}
