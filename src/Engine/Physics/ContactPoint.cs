using System.Numerics;

namespace Inkguard.Engine.Physics;

/// <summary>
/// One point where two colliders touch, seen from the receiver: <see cref="Normal"/> points from
/// the other body toward the receiver, so a Y near 1 means the other body is below.
/// </summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation, Collider ThisCollider, Collider OtherCollider);
