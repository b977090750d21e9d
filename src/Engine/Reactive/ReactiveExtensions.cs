using Inkguard.Engine.Core;
using R3;

namespace Inkguard.Engine.Reactive;

/// <summary>Reactive helpers for game code: the runtime's loop, and subscriptions that end with an object.</summary>
public static class ReactiveExtensions
{
    /// <summary>The runtime's reactive loop (frame provider, scaled and unscaled clocks).</summary>
    public static ReactiveLoop Reactive(this Runtime runtime) => runtime.Module<ReactiveLoop>();

    /// <summary>
    /// Disposes <paramref name="subscription"/> when <paramref name="owner"/> is destroyed (at once if it
    /// already is). The object holds the subscription until then, even one that ended by itself, so for
    /// many one-shot timers on a long-lived object use <see cref="ReactiveLoop.After"/> instead.
    /// </summary>
    public static T AddTo<T>(this T subscription, GameObject owner) where T : IDisposable
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (owner.IsDestroyed)
        {
            subscription.Dispose();
            return subscription;
        }
        owner.DestroyCancellationToken.UnsafeRegister(static s => ((IDisposable)s!).Dispose(), subscription);
        return subscription;
    }

    /// <summary>Disposes <paramref name="subscription"/> when the component's object is destroyed.</summary>
    public static T AddTo<T>(this T subscription, Component owner) where T : IDisposable =>
        subscription.AddTo(owner.GameObject);

    /// <summary>
    /// Sends unhandled errors of subscribers (which R3 catches) to the engine log. R3 keeps the
    /// handler process-wide, so the host calls this once at start-up.
    /// </summary>
    public static void SendUnhandledErrorsTo(Logging.ILog log) =>
        ObservableSystem.RegisterUnhandledExceptionHandler(e => log.Exception(e, "reactive subscriber"));
}
