namespace Inkguard.Engine.Replay;

public enum CheckpointKind : byte
{
    /// <summary>Every <see cref="InputRecorder.PeriodicFrames"/> frames, labelled with the active scene.</summary>
    Periodic = 0,
    /// <summary>Reached by the game (a level's end).</summary>
    Game = 1,
}
