using Inkguard.Engine.Core;
using Inkguard.Engine.Input;

namespace Inkguard.Engine.Replay;

/// <summary>
/// Records a run as the host plays it: before each frame the raw input that went in, with the
/// frame's step and the screen's size; the world's fingerprint every <see cref="PeriodicFrames"/>
/// frames and wherever the game reaches a checkpoint; the final fingerprint at <see cref="Finish"/>.
/// </summary>
public sealed class InputRecorder : IFrameObserver, IDisposable
{
    /// <summary>A fingerprint every second of play at 60 frames a second, so a replay that drifts is caught near where it did.</summary>
    public const int PeriodicFrames = 60;

    private readonly Runtime _runtime;
    private readonly RecordingWriter _writer;
    private readonly RunCheckpoints _checkpoints;
    private readonly RawInput _raw = new();
    private readonly Action<string> _onReached;
    private bool _done;

    public InputRecorder(Runtime runtime, RecordingWriter writer, string name)
    {
        _runtime = runtime;
        _writer = writer;
        Name = name;
        _checkpoints = runtime.Module<RunCheckpoints>();
        _onReached = OnReached;
        _checkpoints.Reached += _onReached;
    }

    /// <summary>The file (for the log lines).</summary>
    public string Name { get; }

    public void BeforeFrame(Runtime runtime, float deltaSeconds)
    {
        if (_done) return;
        runtime.Input.CaptureRaw(_raw);
        _writer.WriteFrame(_raw, deltaSeconds, runtime.Screen.Width, runtime.Screen.Height);
    }

    public void AfterFrame(Runtime runtime)
    {
        if (_done || _writer.FramesWritten % PeriodicFrames != 0) return;
        _writer.WriteCheckpoint(CheckpointKind.Periodic, runtime.Scenes.ActiveScene.Name, _checkpoints.Hash());
    }

    private void OnReached(string label)
    {
        if (_done || _writer.FramesWritten == 0) return;
        ulong hash = _checkpoints.Hash();
        _writer.WriteCheckpoint(CheckpointKind.Game, label, hash);
        _runtime.Log.Info($"record: {label} at frame {_writer.FramesWritten}, world hash {hash:x16}");
    }

    /// <summary>Closes the recording with the world's fingerprint now.</summary>
    public void Finish()
    {
        if (_done) return;
        _done = true;
        _checkpoints.Reached -= _onReached;
        ulong hash = _checkpoints.Hash();
        _writer.Finish(hash);
        _runtime.Log.Info($"record: {_writer.FramesWritten} frames written to {Name}, final world hash {hash:x16}");
    }

    /// <summary>Without <see cref="Finish"/> the file is left truncated on purpose: the run did not end.</summary>
    public void Dispose()
    {
        _done = true;
        _checkpoints.Reached -= _onReached;
        _writer.Dispose();
    }
}
