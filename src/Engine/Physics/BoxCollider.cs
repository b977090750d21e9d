/*
 * Turns a box's local size and the transform's scale into a Jitter box shape, with creation and
 * resizing sharing Extents so both give the same dimensions.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Inkguard.Engine.Physics;

public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Full size along each local axis, before the transform's scale.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            if (_size == value) return;
            _size = value;
            GeometryChanged();
        }
    }

    public override ColliderKind Kind => ColliderKind.Box;

    /// <summary>
    /// Only the size loses its sign, not the scale: size (-2, 1, 1) at scale (3, 1, 1) gives (6, 1,
    /// 1).
    /// </summary>
    internal override Vector3 FullSize(Vector3 scale) => Abs(_size) * scale;

    internal override RigidBodyShape CreatePrimitive(Vector3 scale) => new BoxShape(Extents(scale));

    internal override void ResizePrimitive(RigidBodyShape primitive, Vector3 scale) => ((BoxShape)primitive).Size = Extents(scale);

    private Jitter2.LinearMath.JVector Extents(Vector3 scale)
    {
        var s = FullSize(scale);
        return new Jitter2.LinearMath.JVector(Positive(s.X), Positive(s.Y), Positive(s.Z));
    }
}
