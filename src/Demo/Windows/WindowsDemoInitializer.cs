using Inkguard.Engine.Composition;
using Inkguard.Game.Windows;

namespace Inkguard.Demo.Windows;

/// <summary>Opens the demo's start-up windows, in order, once the window manager listens.</summary>
public sealed class WindowsDemoInitializer(SignalBus signalBus, IReadOnlyList<string> openAtStart) : IInitializable
{
    public void Initialize()
    {
        foreach (var name in openAtStart) WindowsDemoKeys.Open(signalBus, name);
    }
}
