using Inkguard.Ecs;
using Inkguard.Game.Player;

namespace Inkguard.Game.App;

public static class EcsExtensions
{
    /// <summary>
    /// Appends the end-of-frame removals of the per-frame input components: whoever made them and
    /// whether or not anything read them, they are gone before the next frame.
    /// </summary>
    public static EcsSystems DeclareOneFrameEvents(this EcsSystems systems) => systems
        .OneFrame<PointerUpComponent>()
        .OneFrame<PointerDragComponent>()
        .OneFrame<PointerDownComponent>()
        .OneFrame<StickInputComponent>();
}
