/*
 * Derives the sphere's full size, new shapes and in-place resizes from one scaled radius, so the
 * three agree; a changed radius calls GeometryChanged.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Inkguard.Engine.Physics;

public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    /// <summary>Radius before scale; the largest axis of the transform's scale applies.</summary>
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

    public override ColliderKind Kind => ColliderKind.Sphere;

    /// <summary>
    /// Radius 0.5 under scale (1, 3, 2) passes 1.5 to Positive; a negative radius counts by its
    /// magnitude.
    /// </summary>
    private float Scaled(Vector3 scale) => Positive(MathF.Abs(_radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));

    internal override Vector3 FullSize(Vector3 scale) => new(Scaled(scale) * 2f);

    internal override RigidBodyShape CreatePrimitive(Vector3 scale) => new SphereShape(Scaled(scale));

    /// <summary>
    /// The cast throws unless the primitive is a SphereShape, as CreatePrimitive makes.
    /// </summary>
    internal override void ResizePrimitive(RigidBodyShape primitive, Vector3 scale) => ((SphereShape)primitive).Radius = Scaled(scale);
}
