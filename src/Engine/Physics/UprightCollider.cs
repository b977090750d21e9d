namespace Inkguard.Engine.Physics;

/// <summary>A round collider standing along the local Y axis: a radius and a height (capsules, cylinders).</summary>
public abstract class UprightCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

    /// <summary>Radius before scale; the larger of the X and Z scales applies.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            if (_radius == value) return;
            _radius = value;
            GeometryChanged();
        }
    }

    /// <summary>Height before the Y scale (for a capsule, caps included).</summary>
    public float Height
    {
        get => _height;
        set
        {
            if (_height == value) return;
            _height = value;
            GeometryChanged();
        }
    }
}
