using Inkguard.Engine.Composition;
using Inkguard.Engine.Core;
using Inkguard.Engine.Reactive;
using Inkguard.Game.Screens;
using Inkguard.Game.Windows;
using R3;

namespace Inkguard.Game.App;

/// <summary>
/// Covers or uncovers the screen. A cover opens the black screen's window as soon as the step is made
/// and completes when the screen is black; an uncover completes on the next frame, while the fade back
/// goes on.
/// </summary>
public sealed class ProjectWindowBack : Process
{
    /// <summary>Every fade of a scene change lasts this long, in seconds of real time.</summary>
    public const float FadeSeconds = 1f;

    private readonly SignalBus _signalBus;
    private readonly Runtime _runtime;
    private readonly bool _isShow;

    public ProjectWindowBack(SignalBus signalBus, Runtime runtime, bool isShow)
    {
        _signalBus = signalBus;
        _runtime = runtime;
        _isShow = isShow;
        if (_isShow) _signalBus.OpenWindow<BlackScreenWindow>(EWindowLayer.Project);
    }

    public bool IsShow => _isShow;

    public override void Do(Action complete)
    {
        Action callback = _isShow ? complete : () => { };
        _signalBus.Fire(new SignalBlackScreen(_isShow, callback, FadeSeconds, new Color(0, 0, 0, 0)));
        if (!_isShow) _runtime.Reactive().NextFrame().Take(1).Subscribe(_ => complete());
    }
}
