using System.Numerics;
using Inkguard.Engine.Core;
using Jitter2.Collision.Shapes;

namespace Inkguard.Engine.Physics;

/// <summary>
/// A solid or trigger shape in the object's local space, scaled by the transform. It belongs to the
/// nearest rigid body on its object or a parent; without one it is static. Several colliders under
/// one body make one compound body. A disabled collider, or one on an inactive object, takes part in nothing.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private Vector3 _center;

    internal PhysicsWorld? World;
    internal BodyLink? Link;
    internal ColliderShape? Shape;
    internal int Slot = -1;
    internal int TriggerSlot = -1;
    /// <summary>Changes each time the collider joins the world, so overlaps from an earlier life are not continued.</summary>
    internal int Generation;
    internal long SeenStamp;
    internal Vector3 BodyLocalPosition;
    internal Quaternion BodyLocalRotation = Quaternion.Identity;
    internal Vector3 AppliedScale;
    /// <summary>Which events someone on this collider's object or its body's object handles, one bit per kind;
    /// worked out again when either object's components change or the collider moves to another body.</summary>
    internal int ListenerKinds => ListenerKindsOwn | ListenerKindsBody;
    /// <summary>Of <see cref="ListenerKinds"/>, those handled on the collider's own object, and on its body's.</summary>
    internal int ListenerKindsOwn, ListenerKindsBody;
    internal int ListenerVersion = -1;
    internal GameObject? ListenerBody;
    internal int ListenerBodyVersion = -1;

    /// <summary>Overlaps are reported, but nothing collides with a trigger. Ray casts hit triggers.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            World?.OnTriggerFlagChanged(this);
        }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (_center == value) return;
            _center = value;
            GeometryChanged();
        }
    }

    public abstract ColliderKind Kind { get; }

    /// <summary>The rigid body this collider moves with, or none for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => Link?.Rigidbody;

    internal bool InWorld => Slot >= 0;

    /// <summary>The shape as it stands in the world now (from the transform), for debug drawing and tools.</summary>
    public ColliderGeometry WorldGeometry
    {
        get
        {
            var t = Transform;
            var scale = Abs(t.LossyScale);
            return new ColliderGeometry(Kind, t.TransformPoint(_center), t.Rotation, FullSize(scale));
        }
    }

    /// <summary>Size of the shape along its own axes once scaled.</summary>
    internal abstract Vector3 FullSize(Vector3 scale);

    internal abstract RigidBodyShape CreatePrimitive(Vector3 scale);

    internal abstract void ResizePrimitive(RigidBodyShape primitive, Vector3 scale);

    protected void GeometryChanged() => World?.OnGeometryChanged(this);

    internal static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    /// <summary>Jitter refuses zero sizes; a flattened collider keeps a sliver.</summary>
    internal static float Positive(float v) => MathF.Max(v, 1e-4f);

    protected internal override void OnEnable() => Runtime.Module<PhysicsWorld>().Add(this);

    protected internal override void OnDisable() => World?.Remove(this);
}
