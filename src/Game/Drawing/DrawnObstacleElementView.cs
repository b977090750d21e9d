using System.Numerics;
using Inkguard.Engine.Core;
using Inkguard.Engine.Navigation;
using Inkguard.Engine.Physics;
using Inkguard.Engine.Reactive;

namespace Inkguard.Game.Drawing;

/// <summary>One piece of a drawn stroke. Its collider's object is named "DrawnElement", which is how enemies know it.</summary>
public class DrawnObstacleElementView : Component
{
    public NavObstacle? NavMeshObstacle;
    public Collider? Collider;
    /// <summary>The next element of a stroke is laid once the drag since the last one is this long.</summary>
    public float DrawDelta;
    /// <summary>Least and most turn, in degrees, given to each element after the first.</summary>
    public Vector2 RandomRotation;

    /// <summary>While drawn the element neither collides nor carves.</summary>
    public void OnDraw()
    {
        if (NavMeshObstacle is not null) NavMeshObstacle.Enabled = false;
        if (Collider is not null) Collider.Enabled = false;
    }

    /// <summary>Collides at once, carves 0.15 s later (unless it is gone by then).</summary>
    public void OnRelease()
    {
        if (Collider is not null) Collider.Enabled = true;
        var obstacle = NavMeshObstacle;
        if (obstacle is null) return;
        Runtime.Reactive().After(0.15, obstacle.GameObject, () => obstacle.Enabled = true);
    }
}
