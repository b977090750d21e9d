namespace Inkguard.Engine.Composition;

/// <summary>A signal declared by an installer; it reaches the context's bus when the context is built.</summary>
public sealed class SignalDeclarationBuilder
{
    private readonly Type _signalType;
    private object? _id;
    private MissingSubscribers _whenNoSubscribers = MissingSubscribers.Warn;

    internal SignalDeclarationBuilder(Type signalType) => _signalType = signalType;

    /// <summary>The installer that declared it, for errors.</summary>
    internal string? Source { get; init; }

    internal (Type Type, object? Id) Key => (_signalType, _id);

    /// <summary>The identifier the signal is fired and subscribed with.</summary>
    public SignalDeclarationBuilder WithId(object id)
    {
        _id = id;
        return this;
    }

    /// <summary>Firing with nobody subscribed is silent.</summary>
    public SignalDeclarationBuilder OptionalSubscriber()
    {
        _whenNoSubscribers = MissingSubscribers.Ignore;
        return this;
    }

    /// <summary>Firing with nobody subscribed is an error.</summary>
    public SignalDeclarationBuilder RequireSubscriber()
    {
        _whenNoSubscribers = MissingSubscribers.Throw;
        return this;
    }

    internal void DeclareOn(SignalBus bus) => bus.Declare(_signalType, _id, _whenNoSubscribers);
}
