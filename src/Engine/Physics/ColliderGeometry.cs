using System.Numerics;

namespace Inkguard.Engine.Physics;

/// <summary>
/// A collider's shape in the world, for drawing: the centre, the turn, and the full size along
/// the shape's own axes (a sphere of radius r is 2r each way; a capsule or cylinder stands along Y).
/// </summary>
public readonly record struct ColliderGeometry(ColliderKind Kind, Vector3 Center, Quaternion Rotation, Vector3 Size)
{
    /// <summary>Radius of a sphere, capsule or cylinder.</summary>
    public float Radius => Size.X * 0.5f;
    /// <summary>Total height of a capsule (caps included) or a cylinder.</summary>
    public float Height => Size.Y;
}
