using System.Numerics;
using Inkguard.Engine.Core;

namespace Inkguard.Engine.Navigation;

/// <summary>
/// Cuts its footprint, grown by the agent radius, out of the walkable surface while it is
/// enabled. Moving it frees the cells it left and takes the ones it reaches; disabling or
/// destroying it frees its cells. Overlapping obstacles each hold a cell: it opens when none do.
/// Only a shape that reaches down to within an agent's height of the ground carves there, so a
/// body falling from high up carves once it comes down.
/// </summary>
public sealed class NavObstacle : Component
{
    public NavObstacleShape Shape = NavObstacleShape.Box;
    /// <summary>Offset of the shape in the object's local space.</summary>
    public Vector3 Center;
    /// <summary>Full size in local space: a box's edges; a cylinder's diameter (X) and height (Y).</summary>
    public Vector3 Size = Vector3.One;
    /// <summary>Moves shorter than this (metres) and turns under a degree keep the old carving.</summary>
    public float MoveThreshold = 0.02f;

    internal readonly List<int> Cells = new();
    internal bool Carved;
    internal int ListIndex = -1;
    private long _stamp = long.MinValue;
    private Vector3 _carvedPosition;
    private Quaternion _carvedRotation;
    private Vector3 _carvedCenter, _carvedSize;
    private NavObstacleShape _carvedShape;

    /// <summary>Cells this obstacle holds now.</summary>
    public int CarvedCellCount => Cells.Count;

    protected internal override void OnEnable() => Runtime.Module<NavSurface>().AddObstacle(this);
    protected internal override void OnDisable() => Runtime.Module<NavSurface>().RemoveObstacle(this);

    /// <summary>Whether the carving is out of date: moved past the threshold, reshaped, or never carved.</summary>
    internal bool NeedsCarve()
    {
        if (!Carved) return true;
        var t = Transform;
        if (t.ChangeStamp == _stamp && Center == _carvedCenter && Size == _carvedSize && Shape == _carvedShape) return false;
        _stamp = t.ChangeStamp;
        if (Center != _carvedCenter || Size != _carvedSize || Shape != _carvedShape) return true;
        if (Vector3.DistanceSquared(t.Position, _carvedPosition) > MoveThreshold * MoveThreshold) return true;
        return MathEx.Angle(t.Rotation, _carvedRotation) > 1f;
    }

    internal Footprint Footprint(float grow)
    {
        var t = Transform;
        _stamp = t.ChangeStamp;
        _carvedPosition = t.Position;
        _carvedRotation = t.Rotation;
        _carvedCenter = Center;
        _carvedSize = Size;
        _carvedShape = Shape;
        if (Shape == NavObstacleShape.Cylinder)
        {
            var scale = Vector3.Abs(t.LossyScale);
            float radius = 0.5f * MathF.Abs(Size.X) * MathF.Max(scale.X, scale.Z);
            float halfHeight = 0.5f * MathF.Abs(Size.Y) * scale.Y;
            return Navigation.Footprint.FromCylinder(t.TransformPoint(Center), radius, halfHeight, grow);
        }
        return Navigation.Footprint.FromBox(OrientedBox.FromTransform(t, Center, Size), grow);
    }
}
