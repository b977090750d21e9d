using Inkguard.Engine.Core;

namespace Inkguard.Game.World;

/// <summary>
/// The level scene's anchor: subscriptions that must end with the level (stage transition timers,
/// the level start's next-frame step) are tied to its scene object.
/// </summary>
public sealed class SceneData : Component
{
    public Transform? CameraRoot;
}
