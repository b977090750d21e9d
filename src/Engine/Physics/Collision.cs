using System.Numerics;
using Inkguard.Engine.Core;

namespace Inkguard.Engine.Physics;

/// <summary>
/// One touching pair of colliders as seen by the receiver: the other collider and the contact
/// points, whose normals point from the other body toward the receiver. The engine refills one
/// instance for every delivery, so keep a <see cref="Copy"/> (or the values) if you need them later.
/// </summary>
public sealed class Collision
{
    private ContactPoint[] _contacts = new ContactPoint[4];
    private int _count;

    /// <summary>The other collider.</summary>
    public Collider Collider { get; private set; } = null!;
    /// <summary>The receiver's collider of this pair.</summary>
    public Collider ThisCollider { get; private set; } = null!;
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    /// <summary>The other side's velocity relative to the receiver's, at the time of the step.</summary>
    public Vector3 RelativeVelocity { get; private set; }

    public int ContactCount => _count;
    public ReadOnlySpan<ContactPoint> Contacts => _contacts.AsSpan(0, _count);

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        return _contacts[index];
    }

    /// <summary>A separate instance with the same values, safe to keep.</summary>
    public Collision Copy()
    {
        var copy = new Collision();
        copy.Reset(ThisCollider, Collider, RelativeVelocity);
        for (int i = 0; i < _count; i++) copy.Add(_contacts[i]);
        return copy;
    }

    internal void Reset(Collider self, Collider other, Vector3 relativeVelocity)
    {
        ThisCollider = self;
        Collider = other;
        RelativeVelocity = relativeVelocity;
        _count = 0;
    }

    internal void Add(in ContactPoint contact)
    {
        if (_count == _contacts.Length) Array.Resize(ref _contacts, _count * 2);
        _contacts[_count++] = contact;
    }

    public override string ToString() => $"{ThisCollider} touching {Collider} ({_count} contacts)";
}
