using System.Numerics;
using Inkguard.Engine.Core;

namespace Inkguard.Engine.Navigation;

/// <summary>
/// Marks a box of level geometry (road pieces, ramps) for the walkable surface. The box is
/// <see cref="Size"/> around <see cref="Center"/> in the object's local space, so scaling and
/// tilting the object shapes it. A source that is not walkable blocks the ground under it instead
/// (walls, pillars). The surface is built from the sources when a scene loads.
/// </summary>
public sealed class NavSurfaceSource : Component
{
    public Vector3 Center;
    public Vector3 Size = Vector3.One;
    public bool Walkable = true;

    protected internal override void OnEnable() => Runtime.Module<NavSurface>().AddSource(this);
    protected internal override void OnDisable() => Runtime.Module<NavSurface>().RemoveSource(this);

    internal OrientedBox WorldBox() => OrientedBox.FromTransform(Transform, Center, Size);
}
