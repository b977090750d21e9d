namespace Inkguard.Game.World;

/// <summary>Per-run data of the level scene (one entity) and the publisher's handle of the level.</summary>
public struct RuntimeDataComponent
{
    /// <summary>Stars earned in the current run; 0 at level start and on each new start of the run.</summary>
    public int StarsEarnedThisRun;

    /// <summary>Time moved in the tutorial; nothing adds to it.</summary>
    public float PlayerMoveTime_Tutorial;

    /// <summary>The publisher's handle of this level.</summary>
    public ILevel OrvellaCurrentLevel;
}
