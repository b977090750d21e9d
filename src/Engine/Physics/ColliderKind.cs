/*
 * Tags a collider's shape so that drawing code can switch on it.
 */
namespace Inkguard.Engine.Physics;

public enum ColliderKind
{
    Box,
    Sphere,
    Capsule,
    Cylinder,
}
