namespace Inkguard.Game.Windows;

/// <summary>The logic of one view inside a window.</summary>
public interface IUiController
{
    bool IsActive { get; }
    bool InFocus { get; }
    void SetState(UiControllerState state);
    void ProcessStateOrder();
    void ProcessState();
    void Back();
}
