namespace Inkguard.Game.Windows;

/// <summary>One entry of a controller's state stack; <see cref="Order"/> is its drawing order in the window (0 = on top).</summary>
public sealed class UiControllerState(bool isActive, bool inFocus, int order)
{
    public bool IsActive { get; set; } = isActive;
    public bool InFocus { get; set; } = inFocus;
    public int Order { get; set; } = order;

    public override string ToString() => $"{(IsActive ? "active" : "hidden")}, {(InFocus ? "in focus" : "no focus")}, order {Order}";
}
