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

    /// <summary>A capsule along its rotation's up axis: <paramref name="height"/> from end to end, caps included.</summary>
    void Capsule(Vector3 center, Quaternion rotation, float radius, float height, Color color)
    {
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        float half = MathF.Max(height * 0.5f - radius, 0f);
        var top = center + up * half;
        var bottom = center - up * half;
        Circle(top, up, radius, color);
        Circle(bottom, up, radius, color);
        foreach (var side in (ReadOnlySpan<Vector3>)[right, -right, forward, -forward])
            Line(top + side * radius, bottom + side * radius, color);
        Arc(top, right, up, radius, color);
        Arc(top, forward, up, radius, color);
        Arc(bottom, right, -up, radius, color);
        Arc(bottom, forward, -up, radius, color);
    }

    /// <summary>Half a circle from −<paramref name="across"/> over <paramref name="over"/> to +<paramref name="across"/>.</summary>
    void Arc(Vector3 center, Vector3 across, Vector3 over, float radius, Color color, int segments = 12)
    {
        var previous = center - across * radius;
        for (int i = 1; i <= segments; i++)
        {
            float angle = MathF.PI - i * MathF.PI / segments;
            var next = center + (across * MathF.Cos(angle) + over * MathF.Sin(angle)) * radius;
            Line(previous, next, color);
            previous = next;
        }
    }
}
