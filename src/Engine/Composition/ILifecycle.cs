namespace Inkguard.Engine.Composition;

/// <summary>
/// A service its context initializes once, right after the context is built: by the binding's
/// order (<see cref="BindingBuilder.WithOrder"/>, default 0), then by binding order.
/// Only single bindings that expose this interface take part.
/// </summary>
public interface IInitializable
{
    void Initialize();
}

/// <summary>A service its context ticks once per frame (after the components' Update) while it lives.</summary>
public interface ITickable
{
    void Tick();
}
