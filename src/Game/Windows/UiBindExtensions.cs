using Inkguard.Engine.Composition;
using Inkguard.Engine.Core;
using Inkguard.Engine.Scenes;

namespace Inkguard.Game.Windows;

public static class UiBindExtensions
{
    /// <summary>
    /// Binds controller <typeparamref name="T"/> and its view <typeparamref name="TU"/>, each to itself
    /// and its interfaces as a single instance. The view is the <typeparamref name="TU"/> of a new
    /// copy of <paramref name="viewTemplate"/> under <paramref name="parent"/>, made when first needed
    /// and left active only if <paramref name="enable"/>; with <paramref name="nonLazy"/> it is made with
    /// the container (a view that no window shows).
    /// </summary>
    public static void BindUiView<T, TU>(this DiContainer container, Template viewTemplate, Transform? parent, bool enable = false, bool nonLazy = false)
        where T : class, IUiController
        where TU : UiView =>
        container.BindUiView<T, TU>(p => container.Runtime.Module<ContentLibrary>().Instantiate(viewTemplate, p), parent, enable, nonLazy);

    /// <summary><see cref="BindUiView{T, TU}(DiContainer, Template, Transform?, bool, bool)"/> with the copy made by code.</summary>
    public static void BindUiView<T, TU>(this DiContainer container, Func<Transform?, GameObject> makeView, Transform? parent, bool enable = false, bool nonLazy = false)
        where T : class, IUiController
        where TU : UiView
    {
        container.BindInterfacesAndSelfTo<T>().AsSingle();
        var view = container.BindInterfacesAndSelfTo<TU>()
            .FromComponentInNewCopy(makeView, parent)
            .AsSingle()
            .OnInstantiated((_, view) => ((TU)view).GameObject.SetActive(enable));
        if (nonLazy) view.NonLazy();
    }

    /// <summary>Declares the window signals of <paramref name="layer"/>: open, back, then active, focus and close (optional).</summary>
    public static void BindUiSignals(this DiContainer container, EWindowLayer layer)
    {
        container.DeclareSignal<SignalOpenWindow>().WithId(layer);
        container.DeclareSignal<SignalBackWindow>().WithId(layer);
        container.DeclareSignal<SignalActiveWindow>().WithId(layer).OptionalSubscriber();
        container.DeclareSignal<SignalFocusWindow>().WithId(layer).OptionalSubscriber();
        container.DeclareSignal<SignalCloseWindow>().WithId(layer).OptionalSubscriber();
    }
}
