/*
 * Waits on a frame timer whose subscription is kept in a field, so Dispose can cancel the wait
 * before complete is called.
 */
using Inkguard.Engine.Core;
using Inkguard.Engine.Reactive;
using R3;

namespace Inkguard.Game.App;

/// <summary>Waits a number of frames, then completes.</summary>
public sealed class DelayProcess : Process, IDisposable
{
    private readonly Runtime _runtime;
    private readonly int _delay;
    private IDisposable? _disposable;

    public DelayProcess(Runtime runtime, int delay)
    {
        _runtime = runtime;
        _delay = delay;
    }

    public int Delay => _delay;

    public override void Do(Action complete)
    {
        _disposable = _runtime.Reactive().TimerFrames(_delay).Subscribe(_ =>
        {
            // Released and cleared before the callback: if complete calls Do again, the new
            // subscription stays in the field.
            _disposable?.Dispose();
            _disposable = null;
            complete?.Invoke();
        });
    }

    public void Dispose()
    {
        _disposable?.Dispose();
        _disposable = null;
    }
}
