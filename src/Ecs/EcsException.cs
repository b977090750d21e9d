namespace Inkguard.Ecs;

/// <summary>A misuse of the entity world: a stale handle, a component added twice, a missing component.</summary>
public sealed class EcsException : InvalidOperationException
{
    public EcsException(string message) : base(message) { }
}
