using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Inkguard.Engine.Physics;

/// <summary>A cylinder standing along the local Y axis.</summary>
public sealed class CylinderCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

    /// <summary>Radius before scale; the larger of the X and Z scales applies.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            if (_radius == value) return;
            _radius = value;
            GeometryChanged();
        }
    }

    /// <summary>Height before the Y scale.</summary>
    public float Height
    {
        get => _height;
        set
        {
            if (_height == value) return;
            _height = value;
            GeometryChanged();
        }
    }

    public override ColliderKind Kind => ColliderKind.Cylinder;

    private (float Radius, float Height) Scaled(Vector3 scale) =>
        (Positive(MathF.Abs(_radius) * MathF.Max(scale.X, scale.Z)), Positive(MathF.Abs(_height) * scale.Y));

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
