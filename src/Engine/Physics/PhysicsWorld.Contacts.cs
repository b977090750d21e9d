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

    /// <summary>
    /// Which overlapping pairs the broad phase keeps at all: two shapes of different bodies, neither a
    /// trigger, at least one on a dynamic body (the filter below turns every other pair away anyway).
    /// A crowd of walkers otherwise kept thousands of walker-against-walker pairs, each looked up again
    /// whenever one of the two moved on and walked past in every step's contact search. A body whose
    /// motion changes to or from dynamic has its pairs found again (<see cref="SetMotion"/>); a shape
    /// that becomes or stops being a trigger leaves the tree and comes back.
    /// </summary>
    private static bool KeepsPair(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return true;
        var ba = sa.RigidBody;
        var bb = sb.RigidBody;
        if (ba == bb) return false;
        if (sa is ColliderShape ca && ca.Collider.IsTrigger) return false;
        if (sb is ColliderShape cb && cb.Collider.IsTrigger) return false;
        return ba.MotionType == MotionType.Dynamic || bb.MotionType == MotionType.Dynamic;
    }

    /// <summary>Sets a body's motion; one that becomes or stops being dynamic has its broad-phase pairs found anew.</summary>
    private void SetMotion(RigidBody body, MotionType motion)
    {
        var was = body.MotionType;
        if (was == motion) return;
        body.MotionType = motion;
        if ((was == MotionType.Dynamic) == (motion == MotionType.Dynamic)) return;
        var shapes = body.Shapes;
        for (int i = 0; i < shapes.Count; i++) _world.DynamicTree.Update(shapes[i]);
    }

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
