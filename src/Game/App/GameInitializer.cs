using Inkguard.Engine.Composition;
using Inkguard.Game.Player;
using Inkguard.Game.Windows;

namespace Inkguard.Game.App;

/// <summary>When a level's context runs: set up its screens, open the in-game window and switch its touch pad on.</summary>
public sealed class GameInitializer : IInitializable
{
    private readonly SignalBus _signalBus;
    private readonly ITouchpadViewController _touchpadViewController;
    private readonly IReadOnlyList<IUiInitializable> _uiInitializables;

    public GameInitializer(SignalBus signalBus, ITouchpadViewController touchpadViewController, IEnumerable<IUiInitializable> uiInitializables)
    {
        _signalBus = signalBus;
        _touchpadViewController = touchpadViewController;
        _uiInitializables = uiInitializables.ToArray();
    }

    public void Initialize()
    {
        foreach (var initializable in _uiInitializables) initializable.Initialize();
        _signalBus.OpenWindow<GameHudWindow>(EWindowLayer.Local);
        _touchpadViewController.SetActive(true);
    }
}
