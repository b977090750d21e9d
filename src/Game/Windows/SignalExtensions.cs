using Inkguard.Engine.Composition;

namespace Inkguard.Game.Windows;

/// <summary>How game code opens and closes screens: by request on a layer, never directly.</summary>
public static class SignalExtensions
{
    public static void OpenWindow<TWindow>(this SignalBus bus, EWindowLayer layer) where TWindow : IWindow =>
        bus.Fire(new SignalOpenWindow(typeof(TWindow)), layer);

    public static void BackWindow(this SignalBus bus, EWindowLayer layer) =>
        bus.Fire(SignalBackWindow.Instance, layer);
}
