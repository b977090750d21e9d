using Inkguard.Engine.Core;

namespace Inkguard.Engine.Navigation;

/// <summary>
/// How the walkable surface of a scene is built: the size of the agents it is made for and the
/// grid it is sampled on. One per scene; without one the defaults apply.
/// </summary>
public sealed class NavSettings : Component
{
    /// <summary>Agents keep their centre this far from edges, walls and carving obstacles.</summary>
    public float AgentRadius = 0.4f;
    /// <summary>Obstacles lower than the surface plus this height block the way; higher ones pass overhead.</summary>
    public float AgentHeight = 2f;
    /// <summary>Side of one grid cell, in metres.</summary>
    public float CellSize = 0.25f;
    /// <summary>Steeper faces are not walkable (degrees).</summary>
    public float MaxSlope = 45f;
    /// <summary>Neighbouring cells whose heights differ by more than this are not connected.</summary>
    public float StepHeight = 0.4f;
    /// <summary>
    /// A path search looks first within the box around start and goal grown by this much (metres);
    /// only when the way round leaves that box does it search the whole surface.
    /// </summary>
    public float SearchMargin = 12f;
    /// <summary>A start on the surface but in a blocked cell moves to the nearest open cell this close.</summary>
    public float SnapDistance = 1.5f;

    protected internal override void OnEnable() => Runtime.Module<NavSurface>().AddSettings(this);
    protected internal override void OnDisable() => Runtime.Module<NavSurface>().RemoveSettings(this);
}
