using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Inkguard.Engine.Physics;

/// <summary>A capsule standing along the local Y axis.</summary>
public sealed class CapsuleCollider : Collider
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

    /// <summary>Total height, caps included, before the Y scale.</summary>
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

    public override ColliderKind Kind => ColliderKind.Capsule;

    private (float Radius, float Height) Scaled(Vector3 scale)
    {
        float r = Positive(MathF.Abs(_radius) * MathF.Max(scale.X, scale.Z));
        float h = MathF.Max(MathF.Abs(_height) * scale.Y, 2f * r);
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
