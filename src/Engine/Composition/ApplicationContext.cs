namespace Inkguard.Engine.Composition;

/// <summary>
/// The context built once at start-up; it lives until the runtime is disposed and is the parent
/// of every scene context. Template copies it makes without a parent survive scene loads.
/// </summary>
public sealed class ApplicationContext
{
    public const string ContextName = "Application";

    internal ApplicationContext(DiContainer container) => Container = container;

    public DiContainer Container { get; }
}
