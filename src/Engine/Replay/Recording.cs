namespace Inkguard.Engine.Replay;

/// <summary>A whole recording, read and checked (see <see cref="RecordingReader"/>).</summary>
public sealed class Recording
{
    public required int Seed { get; init; }
    public required string GameVersion { get; init; }
    /// <summary>How the run was started (the start scene and the like), by name.</summary>
    public required IReadOnlyList<KeyValuePair<string, string>> Settings { get; init; }
    public required IReadOnlyList<RecordedFile> Files { get; init; }
    public required IReadOnlyList<RecordedFrame> Frames { get; init; }
    /// <summary>Key changes of every frame, in order: (key, raw bits as in <see cref="Input.RawInput.Keys"/>).</summary>
    public required IReadOnlyList<(byte Key, byte Bits)> KeyChanges { get; init; }
    public required IReadOnlyList<RecordedCheckpoint> Checkpoints { get; init; }
    /// <summary>The fingerprint after the last frame.</summary>
    public required ulong FinalHash { get; init; }

    public string? Setting(string name)
    {
        foreach (var (key, value) in Settings)
            if (key == name) return value;
        return null;
    }
}
