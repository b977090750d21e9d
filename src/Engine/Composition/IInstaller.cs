using Inkguard.Engine.Core;

namespace Inkguard.Engine.Composition;

/// <summary>Adds bindings to a context while it is being built.</summary>
public interface IInstaller
{
    void InstallBindings(DiContainer container);
}

/// <summary>
/// An installer that lives on a scene object (usually the context's own object), so that its
/// settings come from the scene file.
/// </summary>
public abstract class SceneInstaller : Component, IInstaller
{
    public abstract void InstallBindings(DiContainer container);
}
