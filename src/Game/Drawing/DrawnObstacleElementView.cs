using System.Numerics;
using Inkguard.Engine.Core;
using Inkguard.Engine.Navigation;
using Inkguard.Engine.Physics;
using Inkguard.Engine.Reactive;

namespace Inkguard.Game.Drawing;

/// <summary>
/// One piece of a drawn obstacle, on the root of each element template. While the stroke is drawn it
/// neither collides nor carves; once dropped it collides at once and carves a moment later, when it
/// has come down near the road.
/// </summary>
public sealed class DrawnObstacleElementView : Component
{
    /// <summary>Seconds (game time) between the drop and the element carving the walkable surface.</summary>
    public const float NavObstacleDelay = 0.15f;

    /// <summary>The name of the object carrying an element's collider: enemies know drawn elements by it.</summary>
    public const string ColliderObjectName = "DrawnElement";

    public NavObstacle? NavMeshObstacle;

    public Collider? Collider;

    /// <summary>Spacing: the next element of a stroke is laid once the drag since the last one is this long (plane units).</summary>
    public float DrawDelta = 0.5f;

    /// <summary>Least and greatest turn, in degrees, about the element's up axis for each element after the first.</summary>
    public Vector2 RandomRotation;

    private Action? _enableObstacle;

    public void OnDraw()
    {
        if (NavMeshObstacle is not null) NavMeshObstacle.Enabled = false;
        if (Collider is not null) Collider.Enabled = false;
    }

    public void OnRelease()
    {
        if (Collider is not null) Collider.Enabled = true;
        var obstacle = NavMeshObstacle;
        if (obstacle is null || obstacle.IsDestroyed) return;
        _enableObstacle ??= () => { if (NavMeshObstacle is { IsDestroyed: false } o) o.Enabled = true; };
        // Tied to the obstacle's object: an element broken before the timer runs out takes it along.
        Runtime.Reactive().After(NavObstacleDelay, obstacle.GameObject, _enableObstacle);
    }
}
