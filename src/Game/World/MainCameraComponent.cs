using Inkguard.Engine.Rendering;

namespace Inkguard.Game.World;

/// <summary>
/// Marks the camera group's entity (added when the group is linked), so that code outside the
/// character's folder finds the level's main camera without naming the group's view.
/// </summary>
public struct MainCameraComponent
{
    /// <summary>The main world camera; the drawing casts its rays through it.</summary>
    public Camera Camera;
}
