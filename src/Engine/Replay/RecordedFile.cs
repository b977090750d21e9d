namespace Inkguard.Engine.Replay;

/// <summary>A file of the data folder as it was when the recorded run started (the save, the preferences).</summary>
public sealed record RecordedFile(string Name, byte[] Content);
