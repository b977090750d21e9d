using Inkguard.Engine.Logging;

namespace Inkguard.Engine.Composition;

/// <summary>
/// Typed signals, delivered synchronously: a fire returns once every handler has run. A signal is
/// declared before use, by its type and an optional identifier (the window layer, for instance);
/// the same type under another identifier is another signal. Firing or subscribing to a signal
/// that is not declared here or in a parent bus is an error that names it. A handler added or
/// removed during a fire takes effect from the next fire.
/// A bus made for a scene forwards to its parent's declarations, and disposing it ends every
/// subscription made through it.
/// </summary>
public sealed class SignalBus : IDisposable
{
    private readonly ILog _log;
    private readonly Dictionary<SignalKey, SignalDeclaration> _declarations = new();
    private readonly List<(SignalDeclaration Declaration, Delegate Handler)> _subscriptions = new();
    private bool _disposed;

    public SignalBus(ILog log, SignalBus? parent = null)
    {
        _log = log;
        Parent = parent;
    }

    public SignalBus? Parent { get; }

    /// <summary>Declares <typeparamref name="TSignal"/> (under <paramref name="id"/>) on this bus.</summary>
    public void Declare<TSignal>(object? id = null, MissingSubscribers whenNoSubscribers = MissingSubscribers.Warn) =>
        Declare(typeof(TSignal), id, whenNoSubscribers);

    public void Declare(Type signalType, object? id = null, MissingSubscribers whenNoSubscribers = MissingSubscribers.Warn)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var key = new SignalKey(signalType, id);
        if (!_declarations.TryAdd(key, new SignalDeclaration(key, whenNoSubscribers)))
            throw new InvalidOperationException($"Signal {Describe(key)} is declared twice.");
    }

    public bool IsDeclared<TSignal>(object? id = null) => Find(new SignalKey(typeof(TSignal), id)) is not null;

    /// <summary>Handlers listening to the signals declared on this bus, from this bus or any child (a count that must not grow from scene to scene).</summary>
    public int HandlerCount
    {
        get
        {
            int count = 0;
            foreach (var declaration in _declarations.Values) count += declaration.Handlers.Length;
            return count;
        }
    }

    /// <summary>Calls <paramref name="handler"/> on every fire of the signal; dispose the result to stop.</summary>
    public IDisposable Subscribe<TSignal>(Action<TSignal> handler, object? id = null)
    {
        ArgumentNullException.ThrowIfNull(handler);
        var declaration = Get(new SignalKey(typeof(TSignal), id), "subscribe to");
        declaration.Add(handler);
        _subscriptions.Add((declaration, handler));
        return new Subscription<TSignal>(this, handler, id);
    }

    /// <summary>Removes one subscription of <paramref name="handler"/>; it is an error if there is none.</summary>
    public void Unsubscribe<TSignal>(Action<TSignal> handler, object? id = null)
    {
        if (!TryUnsubscribe(handler, id))
            throw new InvalidOperationException($"Signal {Describe(new SignalKey(typeof(TSignal), id))} has no such subscription to remove.");
    }

    public bool TryUnsubscribe<TSignal>(Action<TSignal> handler, object? id = null)
    {
        if (_disposed) return false;
        var declaration = Get(new SignalKey(typeof(TSignal), id), "unsubscribe from");
        for (int i = _subscriptions.Count - 1; i >= 0; i--)
        {
            var (d, h) = _subscriptions[i];
            if (d != declaration || !h.Equals(handler)) continue;
            _subscriptions.RemoveAt(i);
            declaration.Remove(handler);
            return true;
        }
        return false;
    }

    /// <summary>Delivers <paramref name="signal"/> to every subscriber, in subscription order, before returning.</summary>
    public void Fire<TSignal>(TSignal signal, object? id = null)
    {
        var declaration = Get(new SignalKey(typeof(TSignal), id), "fire");
        var handlers = declaration.Handlers;
        if (handlers.Length == 0)
        {
            switch (declaration.WhenNoSubscribers)
            {
                case MissingSubscribers.Warn: _log.Warning($"Signal {Describe(declaration.Key)} was fired with no subscribers."); break;
                case MissingSubscribers.Throw: throw new InvalidOperationException($"Signal {Describe(declaration.Key)} was fired with no subscribers.");
            }
            return;
        }
        for (int i = 0; i < handlers.Length; i++) ((Action<TSignal>)handlers[i])(signal);
    }

    /// <summary>Ends every subscription made through this bus and forgets its declarations.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var (declaration, handler) in _subscriptions) declaration.Remove(handler);
        _subscriptions.Clear();
        _declarations.Clear();
    }

    private SignalDeclaration Get(SignalKey key, string what)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        return Find(key) ?? throw new InvalidOperationException($"Cannot {what} signal {Describe(key)}: it is not declared.");
    }

    private SignalDeclaration? Find(SignalKey key)
    {
        for (var bus = this; bus is not null; bus = bus.Parent)
            if (!bus._disposed && bus._declarations.TryGetValue(key, out var d)) return d;
        return null;
    }

    private static string Describe(SignalKey key) =>
        key.Id is null ? $"\"{TypeNames.Of(key.Type)}\"" : $"\"{TypeNames.Of(key.Type)}\" with identifier \"{key.Id}\"";

    private readonly record struct SignalKey(Type Type, object? Id);

    private sealed class SignalDeclaration(SignalKey key, MissingSubscribers whenNoSubscribers)
    {
        public SignalKey Key { get; } = key;
        public MissingSubscribers WhenNoSubscribers { get; } = whenNoSubscribers;
        // Replaced, never changed in place, so a fire walks the handlers it started with.
        public Delegate[] Handlers { get; private set; } = [];

        public void Add(Delegate handler) => Handlers = [.. Handlers, handler];

        public void Remove(Delegate handler)
        {
            int i = Array.IndexOf(Handlers, handler);
            if (i < 0) return;
            var list = Handlers.ToList();
            list.RemoveAt(i);
            Handlers = list.ToArray();
        }
    }

    private sealed class Subscription<TSignal>(SignalBus bus, Action<TSignal> handler, object? id) : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            if (_done) return;
            _done = true;
            bus.TryUnsubscribe(handler, id);
        }
    }
}

/// <summary>What a fire does when nobody is subscribed.</summary>
public enum MissingSubscribers
{
    /// <summary>Writes a warning to the log.</summary>
    Warn,
    /// <summary>Nothing: the subscribers are optional.</summary>
    Ignore,
    /// <summary>Raises an error.</summary>
    Throw,
}
