using System.Numerics;
using Inkguard.Engine.Core;

namespace Inkguard.Engine.Physics;

/// <summary>
/// Makes the object's colliders (its own and its children's) one moving body. A dynamic body is
/// moved by the simulation and writes its pose back to the transform after each fixed step; a
/// kinematic body follows its transform (moved by code or a navigation agent), pushes dynamic
/// bodies and gets contacts. Switching kinematic off at run time lets the body fall.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private RigidbodyConstraints _constraints;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    internal PhysicsWorld? World;
    internal BodyLink? Link;

    /// <summary>Mass in kilograms, spread over the solid colliders by their volumes.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Mass must be above zero.");
            if (_mass == value) return;
            _mass = value;
            if (Link is not null) World!.UpdateMass(Link);
        }
    }

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Link is not null) World!.ApplyMotion(Link);
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Link is not null) Link.Body.AffectedByGravity = value;
        }
    }

    /// <summary>Axes the body may not move or turn along while dynamic (see <see cref="RigidbodyConstraints"/>).</summary>
    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            if (_constraints == value) return;
            _constraints = value;
            if (Link is not null) World!.ApplyMotion(Link);
        }
    }

    /// <summary>Linear velocity in m/s. A kinematic body reports the speed it follows its transform with; setting it has no effect there.</summary>
    public Vector3 Velocity
    {
        get => Link is null ? _velocity : (Vector3)Link.Body.Velocity;
        set
        {
            _velocity = value;
            if (Link is not null && !_isKinematic) { Link.Body.Velocity = value; World!.Wake(Link); }
        }
    }

    /// <summary>Angular velocity in rad/s about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Link is null ? _angularVelocity : (Vector3)Link.Body.AngularVelocity;
        set
        {
            _angularVelocity = value;
            if (Link is not null && !_isKinematic) { Link.Body.AngularVelocity = value; World!.Wake(Link); }
        }
    }

    /// <summary>At rest long enough that the simulation stopped moving it.</summary>
    public bool IsSleeping => Link is not null && !Link.Body.IsActive;

    public void WakeUp()
    {
        if (Link is not null) World!.Wake(Link);
    }

    /// <summary>Pushes a dynamic body with a force (newtons) for the next fixed step.</summary>
    public void AddForce(Vector3 force)
    {
        if (Link is null || _isKinematic) return;
        var f = (Jitter2.LinearMath.JVector)force;
        Link.Body.AddForce(f);
    }

    /// <summary>Changes a dynamic body's velocity at once by <paramref name="impulse"/> / mass.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (Link is null || _isKinematic) return;
        var i = (Jitter2.LinearMath.JVector)impulse;
        Link.Body.ApplyImpulse(i);
    }

    internal Vector3 PendingVelocity => _velocity;
    internal Vector3 PendingAngularVelocity => _angularVelocity;

    protected internal override void OnEnable() => Runtime.Module<PhysicsWorld>().Add(this);

    protected internal override void OnDisable() => World?.Remove(this);
}
