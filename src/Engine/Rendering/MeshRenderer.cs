using System.Numerics;
using Inkguard.Engine.Core;

namespace Inkguard.Engine.Rendering;

/// <summary>
/// Draws a primitive shape with the object's transform, in a colour. A capsule and a cylinder
/// are 1 wide and 2 tall; the other shapes are 1 in each direction. Drawing is the host's job.
/// </summary>
public sealed class MeshRenderer : Component
{
    public PrimitiveShape Shape = PrimitiveShape.Box;
    public Color Color = Color.White;
    /// <summary>Offset of the shape in the object's local space.</summary>
    public Vector3 Center;
    /// <summary>Size multiplier in local space, on top of the transform's scale.</summary>
    public Vector3 Size = Vector3.One;
    /// <summary>Lit by the directional light, or drawn in its flat colour (effects, glows).</summary>
    public bool Lit = true;

    protected internal override void OnEnable() => Runtime.Module<RenderRegistry>().Add(this);
    protected internal override void OnDisable() => Runtime.Module<RenderRegistry>().Remove(this);
}
