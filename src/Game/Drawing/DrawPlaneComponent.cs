using System.Numerics;

namespace Inkguard.Game.Drawing;

/// <summary>
/// The stroke on the drawing plane. Distances (the drag, the length, the spacing and the budget) are in
/// the plane's local units, so the plane's scale sets how far the pointer travels in the world.
/// </summary>
public struct DrawPlaneComponent
{
    /// <summary>Where the previous element was laid: the stroke's last anchor (world).</summary>
    public Vector3 LastPosition;

    /// <summary>The last anchor in the plane's local space.</summary>
    public Vector3 LastLocalPosition;

    /// <summary>Where the pointer ray last hit the plane (world).</summary>
    public Vector3 CurrentPosition;

    /// <summary>The last hit in the plane's local space.</summary>
    public Vector3 CurrentLocalPosition;

    /// <summary>The drag since the last anchor, in plane units.</summary>
    public Vector3 DragDelta;

    public EDrawPlaneStage PlaneStage;

    /// <summary>How long the stroke is so far: the drags its elements used up, in plane units.</summary>
    public float Lenght;
}
