namespace Inkguard.Game.Windows;

// The window signals travel on the bus with the layer as their identifier.

/// <summary>Open the window of <see cref="Type"/>.</summary>
public sealed class SignalOpenWindow(Type type)
{
    public Type Type { get; } = type;
}

/// <summary>Close the top window and uncover what it covered.</summary>
public sealed class SignalBackWindow
{
    public static readonly SignalBackWindow Instance = new();
}

/// <summary>A window became the active window (after every open and every uncover).</summary>
public sealed class SignalActiveWindow(IWindow window)
{
    public IWindow Window { get; } = window;
}

/// <summary>A window received focus (always right after <see cref="SignalActiveWindow"/>).</summary>
public sealed class SignalFocusWindow(IWindow window)
{
    public IWindow Window { get; } = window;
}

/// <summary>A window was closed by a back step.</summary>
public sealed class SignalCloseWindow(IWindow window)
{
    public IWindow Window { get; } = window;
}
