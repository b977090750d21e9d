/*
 * Turns key presses into window requests on the signal bus and writes the current window stack to
 * a text. Construct receives the bus and the controller by injection and subscribes to the signals
 * that refresh the text; until it has run, Update does nothing. The static Open also serves
 * WindowsDemoInitializer, so keys and start-up list share one set of names.
 */
using Inkguard.Engine.Composition;
using Inkguard.Engine.Core;
using Inkguard.Engine.Input;
using Inkguard.Engine.UI;
using Inkguard.Game.Windows;

namespace Inkguard.Demo.Windows;

/// <summary>
/// 1 and 2 open the two windows, P the popup, Backspace goes back; <see cref="Status"/> shows the
/// local window stack, top first.
/// </summary>
public sealed class WindowsDemoKeys : Component
{
    public Text? Status;

    private SignalBus? _signalBus;
    private WindowsController? _windows;

    [Inject]
    private void Construct(SignalBus signalBus, WindowsController windows)
    {
        _signalBus = signalBus;
        _windows = windows;
        signalBus.Subscribe<SignalActiveWindow>(_ => ShowStack(), EWindowLayer.Local);
        signalBus.Subscribe<SignalCloseWindow>(_ => ShowStack(), EWindowLayer.Local);
        // Fills the text at once, without waiting for a first signal.
        ShowStack();
    }

    public static void Open(SignalBus bus, string windowName)
    {
        // Names match exactly, case included: "first" throws.
        switch (windowName)
        {
            case "First": bus.OpenWindow<FirstDemoWindow>(EWindowLayer.Local); break;
            case "Second": bus.OpenWindow<SecondDemoWindow>(EWindowLayer.Local); break;
            case "PopUp": bus.OpenWindow<PopUpDemoWindow>(EWindowLayer.Local); break;
            default: throw new ArgumentException($"No demo window named \"{windowName}\".", nameof(windowName));
        }
    }

    protected override void Update()
    {
        if (_signalBus is null) return;
        var input = Runtime.Input;
        if (input.GetKeyDown(Key.Alpha1)) Open(_signalBus, "First");
        if (input.GetKeyDown(Key.Alpha2)) Open(_signalBus, "Second");
        if (input.GetKeyDown(Key.P)) Open(_signalBus, "PopUp");
        if (input.GetKeyDown(Key.Backspace)) _signalBus.BackWindow(EWindowLayer.Local);
    }

    private void ShowStack()
    {
        if (Status is null || _windows is null) return;
        // With the popup opened over the first window, the text reads "stack: PopUp > First".
        var names = _windows.Stack.Select(w => w.Name).ToArray();
        Status.Value = names.Length == 0 ? "stack: (empty)" : "stack: " + string.Join(" > ", names);
    }
}
