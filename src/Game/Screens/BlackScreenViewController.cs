using Inkguard.Engine.Composition;
using Inkguard.Game.Windows;

namespace Inkguard.Game.Screens;

/// <summary>Answers every <see cref="SignalBlackScreen"/>; after an uncover it closes its own window.</summary>
public sealed class BlackScreenViewController : UiController<BlackScreenView>, IInitializable, IDisposable
{
    /// <summary>The fade's length when a signal asks for 0.</summary>
    public const float DefaultDuration = 0.2f;

    private readonly SignalBus _signalBus;
    private IDisposable? _subscription;

    public BlackScreenViewController(SignalBus signalBus)
    {
        _signalBus = signalBus;
    }

    public void Initialize() => _subscription = _signalBus.Subscribe<SignalBlackScreen>(OnBlackScreen);

    private void OnBlackScreen(SignalBlackScreen signal)
    {
        float duration = signal.Duration == 0 ? DefaultDuration : signal.Duration;
        View.Show(() =>
        {
            if (!signal.IsShow) _signalBus.BackWindow(EWindowLayer.Project);
            signal.Complete?.Invoke();
        }, signal.IsShow, duration, signal.ChangeColor);
    }

    public void Dispose() => _subscription?.Dispose();
}
