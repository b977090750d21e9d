using System.Numerics;
using Inkguard.Engine.Core;

namespace Inkguard.Engine.Physics;

/// <summary>What a ray cast hit: the point, the surface normal there, how far along the ray, and the collider.</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
