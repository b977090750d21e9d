namespace Inkguard.Game.Windows;

/// <summary>A screen made of controllers, opened and closed by its layer's window manager.</summary>
public interface IWindow
{
    string Name { get; }
    void SetState(UiWindowState state);
    void Back();
}

/// <summary>Marks a window that keeps the window below it visible (without focus) when it opens.</summary>
public interface IPopUp
{
}

public abstract class Window : IWindow
{
    public abstract string Name { get; }
    public abstract void SetState(UiWindowState state);
    public abstract void Back();

    public override string ToString() => Name;
}
