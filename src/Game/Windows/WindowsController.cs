using System.Globalization;
using Inkguard.Engine.Composition;

namespace Inkguard.Game.Windows;

/// <summary>
/// The window manager of one layer: a stack of open windows, most recent on top. Opening a window
/// hides or unfocuses what it covers; going back closes the top window and restores exactly what
/// it covered. It listens to the open and back requests of its layer from initialization until
/// its container goes.
/// </summary>
public sealed class WindowsController : IInitializable, IDisposable
{
    /// <summary>The error when a window type is asked for that this layer has not bound ({0}: the type, {1}: the layer).</summary>
    public const string NotBoundFormat = "[WindowsController] Cannot open {0} on layer {1}: it is not bound.";

    /// <summary>The error when what is bound under the asked type is no window ({0}: the type, {1}: the layer).</summary>
    public const string NotAWindowFormat = "[WindowsController] Cannot open {0} on layer {1}: it is not a window.";

    private readonly DiContainer _container;
    private readonly SignalBus _signalBus;
    private readonly IReadOnlyList<IWindow> _windows;
    private readonly EWindowLayer _windowLayer;
    private readonly Stack<IWindow> _windowsStack = new();
    private readonly List<IDisposable> _disposables = new();
    private IWindow? _window;

    /// <summary>Receiving every window of the container here is what builds them (and their views) up front.</summary>
    public WindowsController(DiContainer container, SignalBus signalBus, IReadOnlyList<IWindow> windows, EWindowLayer windowLayer)
    {
        _container = container;
        _signalBus = signalBus;
        _windows = windows;
        _windowLayer = windowLayer;
    }

    public EWindowLayer Layer => _windowLayer;
    public IReadOnlyList<IWindow> Windows => _windows;
    /// <summary>Open windows, top first.</summary>
    public IEnumerable<IWindow> Stack => _windowsStack;
    public IWindow? Top => _windowsStack.Count > 0 ? _windowsStack.Peek() : null;
    /// <summary>The current non-popup window (none until one opens).</summary>
    public IWindow? CurrentWindow => _window;

    public void Initialize()
    {
        _disposables.Add(_signalBus.Subscribe<SignalOpenWindow>(Open, _windowLayer));
        _disposables.Add(_signalBus.Subscribe<SignalBackWindow>(_ => Back(), _windowLayer));
    }

    public void Dispose()
    {
        foreach (var d in _disposables) d.Dispose();
        _disposables.Clear();
    }

    // ---- queries (the stack walked from the top) ----

    /// <summary>The popups on top (topmost first), then the non-popup window below them; all of them if only popups are open.</summary>
    public List<IWindow> GetPreviouslyOpenedWindows()
    {
        var result = new List<IWindow>();
        foreach (var window in _windowsStack)
        {
            result.Add(window);
            if (window is not IPopUp) break;
        }
        return result;
    }

    public IWindow? GetTopPopUp()
    {
        var top = Top;
        return top is IPopUp ? top : null;
    }

    public IWindow? GetFirstWindow()
    {
        foreach (var window in _windowsStack)
            if (window is not IPopUp) return window;
        return null;
    }

    // ---- transitions ----

    private void Open(SignalOpenWindow signal)
    {
        if (!_container.TryResolve(signal.Type, out var resolved))
        {
            _container.Runtime.Log.Error(string.Format(CultureInfo.InvariantCulture, NotBoundFormat, signal.Type.Name, _windowLayer));
            return;
        }
        if (resolved is not IWindow window)
        {
            _container.Runtime.Log.Error(string.Format(CultureInfo.InvariantCulture, NotAWindowFormat, signal.Type.Name, _windowLayer));
            return;
        }

        bool isPopup = window is IPopUp;
        if (_windowsStack.Count > 0)
        {
            bool topIsPopup = _windowsStack.Peek() is IPopUp;
            if (topIsPopup && !isPopup)
            {
                var previous = GetPreviouslyOpenedWindows();
                previous[^1].SetState(UiWindowState.NotActiveNotFocus);
                GetTopPopUp()!.SetState(UiWindowState.NotActiveNotFocus);
            }
            else if (topIsPopup)
            {
                _windowsStack.Peek().SetState(UiWindowState.NotActiveNotFocus);
            }
            else if (isPopup)
            {
                _window?.SetState(UiWindowState.IsActiveNotFocus);
            }
            else
            {
                _window?.SetState(UiWindowState.NotActiveNotFocus);
            }
        }

        _windowsStack.Push(window);
        window.SetState(UiWindowState.IsActiveAndFocus);
        Activate(window, isPopup);
    }

    private void Activate(IWindow window, bool isPopup)
    {
        if (!isPopup) _window = window;
        _signalBus.Fire(new SignalActiveWindow(window), _windowLayer);
        _signalBus.Fire(new SignalFocusWindow(window), _windowLayer);
    }

    private void Back()
    {
        if (_windowsStack.Count == 0) return;
        var closed = _windowsStack.Pop();
        closed.Back();
        _signalBus.Fire(new SignalCloseWindow(closed), _windowLayer);
        Uncover();
    }

    private void Uncover()
    {
        if (_windowsStack.Count == 0) return;
        var previous = GetPreviouslyOpenedWindows();
        var topPopup = GetTopPopUp();
        var first = GetFirstWindow();

        if (topPopup is not null && first == _window)
        {
            topPopup.Back();
            Activate(topPopup, isPopup: true);
            return;
        }

        var baseWindow = previous[^1];
        baseWindow.Back();
        _window = baseWindow;
        if (topPopup is null)
        {
            Activate(baseWindow, isPopup: false);
        }
        else
        {
            topPopup.Back();
            Activate(topPopup, isPopup: true);
        }
    }
}
