namespace Inkguard.Game.App;

/// <summary>A first-in, first-out queue of steps; a step starts only when the previous one has completed.</summary>
public sealed class LoadingProcessor : IProcessor
{
    private readonly Queue<IProcess> _processes = new();

    /// <summary>The step under way (none before the first and after the last has completed).</summary>
    public IProcess? Current { get; private set; }

    /// <summary>Whether a step is under way or waiting.</summary>
    public bool IsRunning => Current is not null || _processes.Count > 0;

    public IProcessor AddProcess(IProcess process)
    {
        ArgumentNullException.ThrowIfNull(process);
        _processes.Enqueue(process);
        return this;
    }

    public void DoProcess()
    {
        if (_processes.Count == 0) return;
        var process = _processes.Dequeue();
        Current = process;
        bool completed = false;
        process.Do(() =>
        {
            // A step that reports twice must not skip the next one.
            if (completed) return;
            completed = true;
            Current = null;
            if (_processes.Count > 0) DoProcess();
        });
    }
}
