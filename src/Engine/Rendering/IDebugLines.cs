using System.Numerics;
using Inkguard.Engine.Core;

namespace Inkguard.Engine.Rendering;

/// <summary>Line drawing in world space for the debug view. Shapes are built from lines.</summary>
public interface IDebugLines
{
    void Line(Vector3 from, Vector3 to, Color color);

    /// <summary>The edges of a box with centre, half extents and rotation.</summary>
    void Box(Vector3 center, Vector3 halfExtents, Quaternion rotation, Color color)
    {
        Span<Vector3> c = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1) * halfExtents;
            c[i] = center + Vector3.Transform(corner, rotation);
        }
        for (int i = 0; i < 8; i++)
            for (int bit = 1; bit < 8; bit <<= 1)
                if ((i & bit) == 0) Line(c[i], c[i | bit], color);
    }

    /// <summary>Three circles around a sphere's axes.</summary>
    void Sphere(Vector3 center, float radius, Color color)
    {
        Circle(center, Vector3.UnitX, radius, color);
        Circle(center, Vector3.UnitY, radius, color);
        Circle(center, Vector3.UnitZ, radius, color);
    }

    /// <summary>A circle around <paramref name="normal"/>.</summary>
    void Circle(Vector3 center, Vector3 normal, float radius, Color color, int segments = 24)
    {
        normal = Vector3.Normalize(normal);
        var a = Vector3.Normalize(Vector3.Cross(normal, MathF.Abs(normal.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        var b = Vector3.Cross(normal, a);
        var previous = center + a * radius;
        for (int i = 1; i <= segments; i++)
        {
            float angle = i * MathF.Tau / segments;
            var next = center + (a * MathF.Cos(angle) + b * MathF.Sin(angle)) * radius;
            Line(previous, next, color);
            previous = next;
        }
    }
}
