namespace Inkguard.Engine.Core;

/// <summary>
/// A scene load or unload in progress. It runs at the end of a later frame than the one it was
/// asked for in, and reports completion there, on the main thread.
/// </summary>
public sealed class SceneOperation
{
    private Action<SceneOperation>? _completed;

    internal SceneOperation(string sceneName, long requestedFrame)
    {
        SceneName = sceneName;
        RequestedFrame = requestedFrame;
    }

    public string SceneName { get; }
    internal long RequestedFrame { get; }
    public bool IsDone { get; private set; }
    public Exception? Error { get; private set; }

    /// <summary>Called once the operation finished; a handler added afterwards is called at once.</summary>
    public event Action<SceneOperation> Completed
    {
        add
        {
            if (IsDone) value(this);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    internal void Finish(Exception? error)
    {
        IsDone = true;
        Error = error;
        var handlers = _completed;
        _completed = null;
        handlers?.Invoke(this);
    }
}
