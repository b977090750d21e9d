using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Inkguard.Engine.Physics;

/// <summary>A collider's shape inside its body: the sized primitive, placed relative to the body's centre of mass.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider collider, RigidBodyShape primitive) : base(primitive, JVector.Zero)
    {
        Collider = collider;
    }

    public Collider Collider { get; }
}
