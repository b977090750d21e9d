/*
 * Connects the pause menu's four buttons to the pause service, with a click cue raised ahead of
 * each action.
 */
using Inkguard.Engine.Composition;
using Inkguard.Engine.Core;
using Inkguard.Game.Windows;
using Inkguard.Game.World;

namespace Inkguard.Game.Screens;

/// <summary>The pause menu's buttons: resume, restart the level, the settings, quit; each one clicks.</summary>
public sealed class PauseMenuViewController : UiController<PauseMenuView>, IUiInitializable
{
    private readonly IPauseService _pause;
    private readonly Runtime _runtime;

    public PauseMenuViewController(IPauseService pause, DiContainer container)
    {
        _pause = pause;
        _runtime = container.Runtime;
    }

    /// <summary>
    /// The wiring can't sit in the constructor, since View is injected only after that has run.
    /// </summary>
    public void Initialize()
    {
        Wire(View.Resume, _pause.Resume);
        Wire(View.Restart, _pause.RestartLevel);
        Wire(View.Settings, _pause.OpenSettings);
        Wire(View.Quit, _pause.Quit);
    }

    private void Wire(UiButton? button, Action action)
    {
        // A view may lack a button; the others are still wired.
        if (button is null) return;
        button.OnClick = () =>
        {
            // Looked up per click, so wiring doesn't need the GameCues module yet.
            _runtime.Module<GameCues>().Raise(EGameCue.MenuClick);
            action();
        };
    }
}
