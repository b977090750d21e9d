namespace Inkguard.Engine.Core;

/// <summary>
/// An engine subsystem that lives as long as the runtime (physics, navigation, tweens, ...).
/// Made on first use by <see cref="Runtime.Module{T}"/>; it hooks its frame steps in <see cref="Attach"/>.
/// A module that is <see cref="IDisposable"/> is disposed with the runtime.
/// </summary>
public interface IRuntimeModule
{
    void Attach(Runtime runtime);
}
