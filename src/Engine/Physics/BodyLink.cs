using System.Numerics;
using Inkguard.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Inkguard.Engine.Physics;

/// <summary>
/// One simulated body: a rigid body component with its colliders, or a static collider on its
/// own. Jitter keeps a body's position at its centre of mass; the transform's origin is
/// <see cref="CenterOfMass"/> away from it, in the body's own axes.
/// </summary>
internal sealed class BodyLink
{
    public BodyLink(JBody body, Transform transform, Rigidbody? rigidbody)
    {
        Body = body;
        Transform = transform;
        Rigidbody = rigidbody;
    }

    public JBody Body { get; }
    public Transform Transform { get; }
    /// <summary>None for a static collider's own body.</summary>
    public Rigidbody? Rigidbody { get; }
    public readonly List<Collider> Colliders = new(1);
    public Vector3 CenterOfMass;
    public long Stamp;
    public int Slot = -1;
    /// <summary>Not placed yet: takes its transform's pose directly instead of moving there.</summary>
    public bool Fresh = true;
    public bool ShapesDirty;
    /// <summary>A kinematic body given a velocity last step, to be stopped if its transform holds still.</summary>
    public bool Moving;
    /// <summary>Position axes a dynamic body may not move along, held at <see cref="Anchor"/> (Jitter's centre of mass).</summary>
    public bool LockX, LockY, LockZ;
    public Vector3 Anchor;
    /// <summary>Woken while Jitter had it down to sleep at the next step: woken again after that step.</summary>
    public bool WakePending;

    public bool HasLinearLock => LockX || LockY || LockZ;

    public bool IsDynamic => Rigidbody is { IsKinematic: false };
    public bool IsKinematic => Rigidbody is { IsKinematic: true };
    public bool IsStatic => Rigidbody is null;
}
