namespace Inkguard.Engine.Rendering;

/// <summary>Built-in meshes, each of unit size centred on the object (a plane is 1×1 in X/Z, facing +Y).</summary>
public enum PrimitiveShape
{
    Box,
    Sphere,
    Capsule,
    Cylinder,
    Plane,
}
