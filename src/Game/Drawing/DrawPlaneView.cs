using Inkguard.Ecs;
using Inkguard.Engine.Scenes;
using Inkguard.Game.World;

namespace Inkguard.Game.Drawing;

/// <summary>
/// The drawing plane: the pointer ray hits its collider (on an object named "DrawPlane") and each
/// stroke becomes a chain of elements copied from one of its templates.
/// </summary>
public sealed class DrawPlaneView : LinkableView
{
    /// <summary>The object whose collider the pointer ray must hit.</summary>
    public const string PlaneObjectName = "DrawPlane";

    /// <summary>Element templates (each with a <see cref="DrawnObstacleElementView"/> on its root); one is picked per stroke.</summary>
    public List<Template> DrawnElementPrefabs = new();

    /// <summary>The layers the pointer ray may hit (the name is historical: it is the set the ray sees).</summary>
    public int IgnoreRaycast;

    /// <summary>Shows how much of the stroke's budget is left while the button is held; optional.</summary>
    public InkMeterView? InkMeter;

    public override void Link(EcsEntity entity)
    {
        base.Link(entity);
        World!.Add<DrawPlaneComponent>(entity);
    }
}
