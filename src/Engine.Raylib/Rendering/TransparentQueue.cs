using System.Numerics;
using Inkguard.Engine.Rendering;

namespace Inkguard.Engine.Raylib.Rendering;

/// <summary>
/// See-through shapes of one frame. They are drawn after the opaque ones from the farthest to the
/// nearest, so each blends over what is behind it; drawn nearest first, a near one's depth would
/// hide the far ones behind it altogether.
/// </summary>
public sealed class TransparentQueue
{
    // A cached delegate: sorting with an IComparer makes a new delegate on every call.
    private static readonly Comparison<(float DistanceSquared, MeshRenderer Renderer)> FarthestFirst =
        static (a, b) => b.DistanceSquared.CompareTo(a.DistanceSquared);
    private readonly List<(float DistanceSquared, MeshRenderer Renderer)> _items = new();

    public int Count => _items.Count;

    public MeshRenderer this[int index] => _items[index].Renderer;

    /// <param name="cameraPosition">In the game's world, like the renderer's transform.</param>
    public void Add(MeshRenderer renderer, Vector3 cameraPosition)
    {
        var centre = renderer.Transform.TransformPoint(renderer.Center);
        _items.Add((Vector3.DistanceSquared(centre, cameraPosition), renderer));
    }

    public void SortFarthestFirst() => _items.Sort(FarthestFirst);

    public void Clear() => _items.Clear();
}
