/*
 * Derives a Jitter capsule from radius, height and scale, with Scaled feeding the reported size,
 * creation and resizing so they agree.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Inkguard.Engine.Physics;

/// <summary>A capsule standing along the local Y axis.</summary>
public sealed class CapsuleCollider : UprightCollider
{
    public override ColliderKind Kind => ColliderKind.Capsule;

    private (float Radius, float Height) Scaled(Vector3 scale)
    {
        // The cross-section must stay round, so the larger horizontal scale wins.
        float r = Positive(MathF.Abs(Radius) * MathF.Max(scale.X, scale.Z));
        // Height can't fall below the two caps: with r = 1, a scaled height of 1 becomes 2.
        float h = MathF.Max(MathF.Abs(Height) * scale.Y, 2f * r);
        return (r, h);
    }

    internal override Vector3 FullSize(Vector3 scale)
    {
        var (r, h) = Scaled(scale);
        return new Vector3(2f * r, h, 2f * r);
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale)
    {
        var (r, h) = Scaled(scale);
        // Jitter's length excludes the caps, so it is zero before Positive when h = 2r.
        return new CapsuleShape(r, Positive(h - 2f * r));
    }

    internal override void ResizePrimitive(RigidBodyShape primitive, Vector3 scale)
    {
        var (r, h) = Scaled(scale);
        var capsule = (CapsuleShape)primitive;
        capsule.Radius = r;
        capsule.Length = Positive(h - 2f * r);
    }
}
