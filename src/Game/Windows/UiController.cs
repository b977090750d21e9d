using Inkguard.Engine.Composition;

namespace Inkguard.Game.Windows;

/// <summary>
/// Drives one view through a stack of states whose top is the current one. Subclasses react in
/// <see cref="OnShow"/>, <see cref="OnHide"/> and <see cref="OnHasFocus"/>; showing or hiding always
/// comes before the focus change.
/// </summary>
public abstract class UiController<T> : IUiController where T : IUiView
{
    private readonly Stack<UiControllerState> _states = new();
    private readonly UiControllerState _defaultState;
    private UiControllerState _currentState;

    protected UiController()
    {
        _defaultState = new UiControllerState(false, false, 0);
        _currentState = _defaultState;
    }

    [Inject]
    public T View { get; private set; } = default!;

    public bool IsActive { get; private set; }
    public bool InFocus { get; private set; }

    /// <summary>The state on top of the stack (the default, hidden state when the stack is empty).</summary>
    public UiControllerState CurrentState => _currentState;
    public int StateDepth => _states.Count;

    public void SetState(UiControllerState state)
    {
        _currentState = state;
        _states.Push(state);
    }

    public void Back()
    {
        if (_states.Count > 0) _states.Pop();
        if (_states.Count > 0) SetState(_states.Pop());
        else _currentState = _defaultState;
    }

    public void ProcessStateOrder()
    {
        if (_currentState.IsActive) SetOrder(_currentState.Order);
    }

    public void ProcessState()
    {
        if (IsActive != _currentState.IsActive)
        {
            IsActive = _currentState.IsActive;
            if (IsActive) Show();
            else Hide();
        }
        if (InFocus != _currentState.InFocus)
        {
            InFocus = _currentState.InFocus;
            OnHasFocus(InFocus);
        }
    }

    protected virtual void OnShow() { }
    protected virtual void OnHide() { }
    protected virtual void OnHasFocus(bool inFocus) { }

    private void Show()
    {
        View.Show();
        OnShow();
    }

    private void Hide()
    {
        View.Hide();
        OnHide();
    }

    private void SetOrder(int order) => View.SetOrder(order);
}
