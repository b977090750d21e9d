namespace Inkguard.Engine.Replay;

/// <summary>A recording that cannot be replayed; the message is one line that says why.</summary>
public sealed class RecordingException(string message) : Exception(message);
