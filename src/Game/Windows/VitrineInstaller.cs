using Inkguard.Engine.Composition;

namespace Inkguard.Game.Windows;

/// <summary>
/// Installs the window manager of one layer and that layer's window signals. The manager is made
/// with its container and initialized before every other service there, so it listens before any
/// initializer opens the first window.
/// </summary>
public sealed class VitrineInstaller : SceneInstaller
{
    public const int InitOrder = -1000;

    public EWindowLayer WindowLayer = EWindowLayer.Local;

    public override void InstallBindings(DiContainer container)
    {
        container.BindInterfacesAndSelfTo<WindowsController>()
            .AsSingle()
            .NonLazy()
            .WithArguments(WindowLayer)
            .WithOrder(InitOrder);
        container.BindUiSignals(WindowLayer);
    }
}
