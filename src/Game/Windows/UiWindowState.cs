namespace Inkguard.Game.Windows;

/// <summary>How a window stands on its layer's stack. Only the three shared instances exist.</summary>
public sealed class UiWindowState
{
    /// <summary>The window just opened or uncovered.</summary>
    public static readonly UiWindowState IsActiveAndFocus = new(true, true);
    /// <summary>Covered by a popup: still visible, without focus.</summary>
    public static readonly UiWindowState IsActiveNotFocus = new(true, false);
    /// <summary>Covered and hidden.</summary>
    public static readonly UiWindowState NotActiveNotFocus = new(false, false);

    private UiWindowState(bool isActive, bool inFocus)
    {
        IsActive = isActive;
        InFocus = inFocus;
    }

    public bool IsActive { get; }
    public bool InFocus { get; }

    public override string ToString() => $"{(IsActive ? "active" : "hidden")}, {(InFocus ? "in focus" : "no focus")}";
}
