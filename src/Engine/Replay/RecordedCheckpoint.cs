namespace Inkguard.Engine.Replay;

/// <summary>A fingerprint of the world written down at <see cref="Frame"/> (frames count from 1).</summary>
public readonly record struct RecordedCheckpoint(int Frame, CheckpointKind Kind, string Label, ulong Hash);
