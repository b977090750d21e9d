using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Inkguard.Engine.Physics;

// Jitter asks this filter about every pair of overlapping bounding boxes before it looks for contacts.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// How deep a kinematic body may press into a dynamic one before its contact is refined by
    /// EPA. Walkers and drawn obstacles shove crowds of boxes, which often sink in a few
    /// centimetres; EPA would then cost five times what the first estimate does, and the
    /// estimate pushes the box the right way out anyway.
    /// </summary>
    internal const float KinematicRefineDepth = 0.25f;

    /// <summary>Jitter's own refinement threshold, kept for everything else.</summary>
    private const float RefineDepth = 0.02f;

    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not ColliderShape sa || b is not ColliderShape sb) return true;
        if (sa.Collider.IsTrigger || sb.Collider.IsTrigger) return false;
        var ma = sa.RigidBody.MotionType;
        var mb = sb.RigidBody.MotionType;
        // Static or kinematic against static or kinematic never touches.
        if (ma != MotionType.Dynamic && mb != MotionType.Dynamic) return false;
        bool boxes = sa.OriginalShape is BoxShape && sb.OriginalShape is BoxShape;
        if (!boxes && ma != MotionType.Kinematic && mb != MotionType.Kinematic) return true;
        DetectContact(sa, sb);
        // Found contacts are registered already; Jitter need not search again.
        return false;
    }

    /// <summary>
    /// Jitter's own contact search for the pair, with closed forms for box against box and capsule
    /// against box, and a deeper refinement threshold when a kinematic body shoves.
    /// </summary>
    private void DetectContact(ColliderShape sa, ColliderShape sb)
    {
        // Jitter keys a pair by its shapes in creation order; keep to that.
        if (sb.ShapeId < sa.ShapeId) (sa, sb) = (sb, sa);
        var b1 = sa.RigidBody;
        var b2 = sb.RigidBody;
        if (!b1.IsActive && !b2.IsActive) return;
        JVector pointA, pointB, normal;
        ClosedFormContact found;
        if (sa.OriginalShape is BoxShape boxA0 && sb.OriginalShape is BoxShape boxB0)
            found = BoxBoxContact.Find(sa, boxA0, b1.Orientation, b1.Position, sb, boxB0, b2.Orientation, b2.Position, out pointA, out pointB, out normal);
        else if (sa.OriginalShape is CapsuleShape capsuleA && sb.OriginalShape is BoxShape boxB)
            found = CapsuleBoxContact.Find(sa, capsuleA, b1.Orientation, b1.Position, sb, boxB, b2.Orientation, b2.Position, out pointA, out pointB, out normal);
        else if (sb.OriginalShape is CapsuleShape capsuleB && sa.OriginalShape is BoxShape boxA)
        {
            found = CapsuleBoxContact.Find(sb, capsuleB, b2.Orientation, b2.Position, sa, boxA, b1.Orientation, b1.Position, out pointB, out pointA, out normal);
            normal = -normal;
        }
        else
        {
            found = ClosedFormContact.Unresolved;
            pointA = pointB = normal = JVector.Zero;
        }
        if (found == ClosedFormContact.Apart) return;
        bool shove = b1.MotionType == MotionType.Kinematic || b2.MotionType == MotionType.Kinematic;
        if (found == ClosedFormContact.Unresolved
            && !NarrowPhase.MprEpa(sa, sb, b1.Orientation, b2.Orientation, b1.Position, b2.Position,
                out pointA, out pointB, out normal, out _, shove ? KinematicRefineDepth : RefineDepth)) return;
        if (_world.EnableAuxiliaryContactPoints)
        {
            CollisionManifold manifold = default;
            manifold.BuildManifold(sa, sb, pointA, pointB, normal);
            _world.RegisterContact(sa.ShapeId, sb.ShapeId, b1, b2, normal, ref manifold);
        }
        else _world.RegisterContact(sa.ShapeId, sb.ShapeId, b1, b2, pointA, pointB, normal);
    }
}
