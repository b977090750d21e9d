using Inkguard.Engine.Composition;

namespace Inkguard.Game.Windows;

/// <summary>
/// A window whose visible state is a stack on each of its controllers: every <see cref="SetState"/>
/// pushes one state on each, every <see cref="Back"/> pops one. Controllers are added in
/// <see cref="AddControllers"/>, which runs as soon as the container has made the window; the
/// first one added is drawn on top.
/// </summary>
public abstract class WindowBase : Window
{
    private readonly List<IUiController> _controllers = new();
    private DiContainer? _container;

    public IReadOnlyList<IUiController> Controllers => _controllers;

    [Inject]
    private void Construct(DiContainer container)
    {
        _container = container;
        AddControllers();
    }

    protected abstract void AddControllers();

    protected void AddController<TController>() where TController : IUiController
    {
        var container = _container ?? throw new InvalidOperationException($"Window {Name} adds controllers before it was injected.");
        _controllers.Add(container.Resolve<TController>());
    }

    public override void SetState(UiWindowState state)
    {
        for (int i = 0; i < _controllers.Count; i++)
            _controllers[i].SetState(new UiControllerState(state.IsActive, state.InFocus, i));
        Process();
    }

    public override void Back()
    {
        foreach (var controller in _controllers) controller.Back();
        Process();
    }

    // Every order is applied before any controller is shown, hidden or focused.
    private void Process()
    {
        foreach (var controller in _controllers) controller.ProcessStateOrder();
        foreach (var controller in _controllers) controller.ProcessState();
    }
}
