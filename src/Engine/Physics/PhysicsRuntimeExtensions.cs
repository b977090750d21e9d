using Inkguard.Engine.Core;

namespace Inkguard.Engine.Physics;

public static class PhysicsRuntimeExtensions
{
    /// <summary>The runtime's physics world (made on first use).</summary>
    public static PhysicsWorld Physics(this Runtime runtime) => runtime.Module<PhysicsWorld>();
}
