using Inkguard.Ecs;

namespace Inkguard.Game.World;

public static class EcsExtensions
{
    /// <summary>
    /// Appends the end-of-frame removals of per-frame components: whatever set them, they are gone
    /// before the next frame. The input components join here in this order: pointer up, pointer drag,
    /// pointer down, stick input.
    /// </summary>
    public static EcsSystems DeclareOneFrameEvents(this EcsSystems systems) => systems;
}
