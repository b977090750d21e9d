using Inkguard.Engine.Audio;
using Inkguard.Engine.Composition;
using Inkguard.Engine.Core;
using Inkguard.Engine.Input;
using Inkguard.Game.Screens;
using Inkguard.Game.Windows;
using Inkguard.Game.World;

namespace Inkguard.Game.Flow;

/// <summary>
/// The pause of a level in play. Esc is "back": in play it pauses, over the pause menu it resumes,
/// over the settings it returns to the menu; elsewhere it does nothing (it never quits). The window
/// losing the focus pauses too, in play only. A pause stops the game's clock (time scale 0) and the
/// sounds that honour the listener's pause, and ends a press the player was making, so nothing goes
/// on being drawn behind the menu; the menus run on real time. Everything here follows the frames'
/// input, so a recorded run pauses at the same frames when it is replayed.
/// </summary>
public sealed class PauseService : IPauseService, ITickable, IDisposable
{
    private readonly SignalBus _signalBus;
    private readonly IGameStageService _stages;
    private readonly DiContainer _container;
    private readonly Runtime _runtime;
    private WindowsController? _windowsController;
    private float _timeScaleBefore = 1f;

    public PauseService(SignalBus signalBus, IGameStageService stages, DiContainer container)
    {
        _signalBus = signalBus;
        _stages = stages;
        _container = container;
        _runtime = container.Runtime;
    }

    // Looked up when first needed: the window manager is made with every window, the pause menu's among
    // them, and that menu's buttons need this service.
    private WindowsController _windows => _windowsController ??= _container.Resolve<WindowsController>();

    public bool IsPaused { get; private set; }

    /// <summary>Pauses made so far (for tools and tests).</summary>
    public int PauseCount { get; private set; }

    public void Tick()
    {
        var input = _runtime.Input;
        // The stage moved on under a pause (a change already under way when it began): the menu goes.
        if (IsPaused && _stages.CurrentStage is not (EGameStage.Play or EGameStage.Empty)) Resume();
        if (input.GetKeyDown(Key.Escape)) Back();
        else if (input.FocusLost && !IsPaused) Pause();
    }

    /// <summary>What Esc does.</summary>
    public void Back()
    {
        if (!IsPaused) Pause();
        else if (_windows.Top is SettingsWindow) _signalBus.BackWindow(EWindowLayer.Local);
        else if (_windows.Top is PauseMenuWindow) Resume();
    }

    public void Pause()
    {
        if (IsPaused || _stages.CurrentStage != EGameStage.Play) return;
        IsPaused = true;
        PauseCount++;
        var time = _runtime.Time;
        _timeScaleBefore = time.TimeScale;
        time.TimeScale = 0f;
        _runtime.Module<AudioModule>().ListenerPaused = true;
        _runtime.Input.CancelPointer();
        _signalBus.OpenWindow<PauseMenuWindow>(EWindowLayer.Local);
    }

    public void Resume()
    {
        if (!IsPaused) return;
        if (_windows.Top is SettingsWindow) _signalBus.BackWindow(EWindowLayer.Local);
        if (_windows.Top is PauseMenuWindow) _signalBus.BackWindow(EWindowLayer.Local);
        Unfreeze();
    }

    public void RestartLevel()
    {
        Resume();
        _stages.ChangeStage(EGameStage.Restart, 0);
    }

    public void OpenSettings()
    {
        if (IsPaused && _windows.Top is PauseMenuWindow) _signalBus.OpenWindow<SettingsWindow>(EWindowLayer.Local);
    }

    /// <summary>Ends the game at the end of this frame; what is saved is what the game keeps anyway.</summary>
    public void Quit() => _runtime.RequestQuit();

    private void Unfreeze()
    {
        IsPaused = false;
        _runtime.Time.TimeScale = _timeScaleBefore;
        _runtime.Module<AudioModule>().ListenerPaused = false;
    }

    /// <summary>The level is going: the clock runs again for whatever comes next.</summary>
    public void Dispose()
    {
        if (IsPaused) Unfreeze();
    }
}
