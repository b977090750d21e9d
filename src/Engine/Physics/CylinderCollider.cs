using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Inkguard.Engine.Physics;

/// <summary>A cylinder standing along the local Y axis.</summary>
public sealed class CylinderCollider : UprightCollider
{
    public override ColliderKind Kind => ColliderKind.Cylinder;

    private (float Radius, float Height) Scaled(Vector3 scale) =>
        (Positive(MathF.Abs(Radius) * MathF.Max(scale.X, scale.Z)), Positive(MathF.Abs(Height) * scale.Y));

    internal override Vector3 FullSize(Vector3 scale)
    {
        var (r, h) = Scaled(scale);
        return new Vector3(2f * r, h, 2f * r);
    }

    // Jitter's cylinder takes (height, radius), the other way round from its capsule.
    internal override RigidBodyShape CreatePrimitive(Vector3 scale)
    {
        var (r, h) = Scaled(scale);
        return new CylinderShape(h, r);
    }

    internal override void ResizePrimitive(RigidBodyShape primitive, Vector3 scale)
    {
        var (r, h) = Scaled(scale);
        var cylinder = (CylinderShape)primitive;
        cylinder.Radius = r;
        cylinder.Height = h;
    }
}
