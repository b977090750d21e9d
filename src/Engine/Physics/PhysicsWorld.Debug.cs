/*
 * Draws every collider in the world's list as coloured lines. For each one, the shape is worked
 * out from its transform at the time of the call, the colour is picked from its trigger flag and
 * body state, and the kind decides which outline is drawn. Boxes and spheres go straight to the
 * line drawer, while capsules and cylinders are built here from rings, side lines and arcs.
 */
using System.Numerics;
using Inkguard.Engine.Core;
using Inkguard.Engine.Rendering;

namespace Inkguard.Engine.Physics;

// Collider outlines for the host's debug view: static white, kinematic cyan, dynamic green
// (dimmed while asleep), triggers yellow.
public sealed partial class PhysicsWorld : IDebugDrawSource
{
    private static readonly Color StaticColor = new(0.95f, 0.95f, 0.95f);
    private static readonly Color KinematicColor = new(0.2f, 1f, 1f);
    private static readonly Color DynamicColor = new(0.3f, 1f, 0.3f);
    private static readonly Color SleepingColor = new(0.15f, 0.55f, 0.15f);
    private static readonly Color TriggerColor = new(1f, 0.9f, 0.2f);

    void IDebugDrawSource.DrawDebug(IDebugLines lines)
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            DrawCollider(lines, c.WorldGeometry, ColorOf(c));
        }
    }

    private static Color ColorOf(Collider c)
    {
        // Tested before the body, so a trigger on a moving body is still yellow.
        if (c.IsTrigger) return TriggerColor;
        var link = c.Link;
        // A collider without a link has no body to ask, so it counts as static.
        if (link is null || link.IsStatic) return StaticColor;
        if (link.IsKinematic) return KinematicColor;
        return link.Body.IsActive ? DynamicColor : SleepingColor;
    }

    internal static void DrawCollider(IDebugLines lines, ColliderGeometry g, Color color)
    {
        switch (g.Kind)
        {
            case ColliderKind.Box:
                lines.Box(g.Center, g.Size * 0.5f, g.Rotation, color);
                break;
            case ColliderKind.Sphere:
                lines.Sphere(g.Center, g.Radius, color);
                break;
            case ColliderKind.Capsule:
            case ColliderKind.Cylinder:
                DrawUpright(lines, g, color);
                break;
        }
    }

    /// <summary>Rings at both ends joined by four lines; a capsule gets its caps as arcs.</summary>
    private static void DrawUpright(IDebugLines lines, ColliderGeometry g, Color color)
    {
        float r = g.Radius;
        // A capsule's height includes its caps, so the rings sit one radius in from each end:
        // height 2 and radius 0.5 give 0.5. One no taller than it is wide gets 0, and both rings
        // meet at the centre.
        float half = g.Kind == ColliderKind.Capsule ? MathF.Max(g.Height * 0.5f - r, 0f) : g.Height * 0.5f;
        var up = Vector3.Transform(Vector3.UnitY, g.Rotation);
        var right = Vector3.Transform(Vector3.UnitX, g.Rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, g.Rotation);
        var top = g.Center + up * half;
        var bottom = g.Center - up * half;
        lines.Circle(top, up, r, color);
        lines.Circle(bottom, up, r, color);
        Span<Vector3> sides = [right, -right, forward, -forward];
        foreach (var side in sides) lines.Line(top + side * r, bottom + side * r, color);
        if (g.Kind != ColliderKind.Capsule) return;
        const int segments = 8;
        foreach (var axis in new[] { right, forward })
        {
            for (int end = -1; end <= 1; end += 2)
            {
                var centre = end > 0 ? top : bottom;
                var previous = centre + axis * r;
                for (int i = 1; i <= segments; i++)
                {
                    float angle = MathF.PI * i / segments;
                    // The angle runs from 0 to pi, so each arc goes from +axis over the pole to
                    // -axis; at i = 4 it is r beyond the ring along up, or along -up for the
                    // bottom cap.
                    var next = centre + (axis * MathF.Cos(angle) + up * (end * MathF.Sin(angle))) * r;
                    lines.Line(previous, next, color);
                    previous = next;
                }
            }
        }
    }
}
