using Inkguard.Engine.Core;
using Inkguard.Engine.Input;

namespace Inkguard.Engine.Replay;

/// <summary>
/// Plays a recording back: before each frame it hands the host the recorded raw input, step and
/// screen size, and it checks the world's fingerprint wherever the recording has one (and after
/// the last frame). The first difference is a divergence: it is logged with its frame and level,
/// and the replay stops there, since nothing after it can be compared.
/// </summary>
public sealed class InputReplay : IInputFeed, IFrameObserver, IDisposable
{
    private readonly Runtime _runtime;
    private readonly Recording _recording;
    private readonly RunCheckpoints _checkpoints;
    private readonly RawInput _raw = new();
    private readonly Action<string> _onReached;
    private int _next;
    private int _nextCheckpoint;

    public InputReplay(Runtime runtime, Recording recording)
    {
        _runtime = runtime;
        _recording = recording;
        _checkpoints = runtime.Module<RunCheckpoints>();
        _onReached = OnReached;
        _checkpoints.Reached += _onReached;
    }

    /// <summary>How the replay went wrong, or null while it agrees with the recording.</summary>
    public string? Divergence { get; private set; }

    /// <summary>Recorded checkpoints the replay has matched so far.</summary>
    public int Matched { get; private set; }

    /// <summary>Every frame was played and the final fingerprint agreed.</summary>
    public bool Completed { get; private set; }

    public int FramesPlayed => _next;

    public bool Feed(Runtime runtime, ref float deltaSeconds)
    {
        if (Divergence is not null || _next >= _recording.Frames.Count) return false;
        var frame = _recording.Frames[_next++];
        _raw.PointerDown = frame.PointerDown;
        _raw.PointerPressedEdge = frame.PointerPressedEdge;
        _raw.PointerReleasedEdge = frame.PointerReleasedEdge;
        _raw.PointerPosition = frame.PointerPosition;
        _raw.Scroll = frame.Scroll;
        _raw.FocusLostEdge = frame.FocusLost;
        for (int i = 0; i < frame.KeyCount; i++)
        {
            var (key, bits) = _recording.KeyChanges[frame.KeyStart + i];
            _raw.Keys[key] = bits;
        }
        runtime.Input.RestoreRaw(_raw);
        runtime.Screen.Width = frame.ScreenWidth;
        runtime.Screen.Height = frame.ScreenHeight;
        deltaSeconds = frame.DeltaSeconds;
        return true;
    }

    public void BeforeFrame(Runtime runtime, float deltaSeconds)
    {
    }

    public void AfterFrame(Runtime runtime)
    {
        if (Divergence is not null) return;
        if (_next % InputRecorder.PeriodicFrames == 0)
            Check(CheckpointKind.Periodic, runtime.Scenes.ActiveScene.Name);
        // A checkpoint of this frame that the game did not reach.
        if (Divergence is null && _nextCheckpoint < _recording.Checkpoints.Count && _recording.Checkpoints[_nextCheckpoint].Frame <= _next)
        {
            var missed = _recording.Checkpoints[_nextCheckpoint];
            Diverge(missed.Frame, missed.Label, $"the recording reached \"{missed.Label}\" here, the replay did not");
        }
    }

    private void OnReached(string label)
    {
        if (Divergence is not null || _next == 0) return;
        if (Check(CheckpointKind.Game, label))
            _runtime.Log.Info($"replay: {label} at frame {_next}, world hash {_recording.Checkpoints[_nextCheckpoint - 1].Hash:x16} matches the recording");
    }

    private bool Check(CheckpointKind kind, string label)
    {
        ulong hash = _checkpoints.Hash();
        if (_nextCheckpoint >= _recording.Checkpoints.Count)
            return Diverge(_next, label, $"the replay reached \"{label}\", which the recording never did");
        var expected = _recording.Checkpoints[_nextCheckpoint];
        if (expected.Frame != _next || expected.Kind != kind || expected.Label != label)
            return Diverge(_next, label, expected.Frame == _next
                ? $"the recording reached \"{expected.Label}\" here, the replay \"{label}\""
                : $"the replay reached \"{label}\" here, the recording reached \"{expected.Label}\" at frame {expected.Frame}");
        if (expected.Hash != hash)
            return Diverge(_next, label, $"world hash {hash:x16}, recorded {expected.Hash:x16}");
        _nextCheckpoint++;
        Matched++;
        return true;
    }

    private bool Diverge(int frame, string level, string what)
    {
        Divergence = $"replay: diverged at frame {frame} ({level}): {what}";
        _runtime.Log.Error(Divergence);
        return false;
    }

    /// <summary>
    /// After the host's loop: compares the final fingerprint when every frame was played. Returns
    /// true when the replay agreed with the recording throughout; says how it went in the log.
    /// </summary>
    public bool Finish()
    {
        _checkpoints.Reached -= _onReached;
        if (Divergence is not null) return false;
        if (_next < _recording.Frames.Count)
        {
            _runtime.Log.Warning($"replay: stopped at frame {_next} of {_recording.Frames.Count}; {Matched} checkpoints matched until then");
            return true;
        }
        ulong hash = _checkpoints.Hash();
        if (hash != _recording.FinalHash)
            return Diverge(_next, _runtime.Scenes.ActiveScene.Name, $"final world hash {hash:x16}, recorded {_recording.FinalHash:x16}");
        Completed = true;
        _runtime.Log.Info($"replay: all {_next} frames played; {Matched} checkpoints and the final world hash {hash:x16} match the recording");
        return true;
    }

    public void Dispose() => _checkpoints.Reached -= _onReached;
}
