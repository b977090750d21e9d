using R3;

namespace Inkguard.Engine.Reactive;

/// <summary>
/// R3's frame provider, stepped by our frame loop. Work registered during frame N first runs in
/// frame N+1, wherever in frame N it was registered (a physics callback, an update, a timer), so
/// "k frames later" means the same thing from every phase.
/// </summary>
public sealed class LoopFrameProvider : FrameProvider
{
    private IFrameRunnerWorkItem?[] _items = new IFrameRunnerWorkItem?[16];
    private long[] _registeredIn = new long[16];
    private int _count;
    private long _frame;
    private bool _running;

    public override long GetFrameCount() => _frame;

    /// <summary>Work items waiting for a coming frame.</summary>
    public int PendingCount => _count;

    public override void Register(IFrameRunnerWorkItem callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _count * 2);
            Array.Resize(ref _registeredIn, _count * 2);
        }
        _items[_count] = callback;
        _registeredIn[_count] = _frame;
        _count++;
    }

    /// <summary>Sets the number of the frame that has begun (called before anything else runs in it).</summary>
    public void BeginFrame(long frame) => _frame = frame;

    /// <summary>Steps every work item registered before this frame; drops those that have finished.</summary>
    public void Run()
    {
        if (_running) throw new InvalidOperationException("LoopFrameProvider.Run is not re-entrant.");
        _running = true;
        int n = _count, write = 0;
        try
        {
            for (int read = 0; read < n; read++)
            {
                var item = _items[read]!;
                long registeredIn = _registeredIn[read];
                bool keep = true;
                if (registeredIn < _frame)
                {
                    try { keep = item.MoveNext(_frame); }
                    catch (Exception e)
                    {
                        keep = false;
                        ObservableSystem.GetUnhandledExceptionHandler().Invoke(e);
                    }
                }
                if (keep)
                {
                    _items[write] = item;
                    _registeredIn[write] = registeredIn;
                    write++;
                }
            }
        }
        finally
        {
            // Items registered while we ran keep their place for the next frame.
            for (int i = n; i < _count; i++)
            {
                _items[write] = _items[i];
                _registeredIn[write] = _registeredIn[i];
                write++;
            }
            Array.Clear(_items, write, _count - write);
            _count = write;
            _running = false;
        }
    }

    /// <summary>Drops every pending work item without running it (the runtime is going away).</summary>
    public void Clear()
    {
        Array.Clear(_items, 0, _count);
        _count = 0;
    }
}
