namespace Inkguard.Engine.Composition;

/// <summary>An installer written as a lambda (tests, tools, small set-ups).</summary>
public sealed class DelegateInstaller(Action<DiContainer> install) : IInstaller
{
    public void InstallBindings(DiContainer container) => install(container);
}
