/*
 * Generates the built-in shapes as parallel position and normal lists plus a triangle index list.
 * Each factory adds points through Vertex, which returns the index that Triangle and Quad take,
 * and Triangle settles the winding from the normals. Box and Plane place their corners directly;
 * Sphere is a Capsule without a straight part, and Capsule and Cylinder sweep a profile with
 * Lathe, the cylinder adding a Disk at each end. Indices are 16-bit, so a mesh must stay within
 * 65,536 vertices.
 */
using System.Numerics;

namespace Inkguard.Engine.Raylib.Rendering;

/// <summary>
/// Triangles with per-vertex normals for the built-in shapes. Every triangle is wound so that
/// it faces along its normal, counter-clockwise as OpenGL expects.
/// </summary>
public sealed class MeshBuilder
{
    public List<Vector3> Positions { get; } = new();
    public List<Vector3> Normals { get; } = new();
    public List<ushort> Indices { get; } = new();

    public int Vertex(Vector3 position, Vector3 normal)
    {
        Positions.Add(position);
        Normals.Add(normal);
        return Positions.Count - 1;
    }

    /// <summary>
    /// Corners may come in either order, but their vertices and normals must already be added.
    /// </summary>
    public void Triangle(int a, int b, int c)
    {
        // The cross product points to the side from which a, b, c run counter-clockwise, and its
        // length is twice the area.
        var geometric = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
        if (geometric.LengthSquared() < 1e-14f) return; // degenerate (at a pole)
        var normal = Normals[a] + Normals[b] + Normals[c];
        // Swapping two corners flips the facing. Plane's first triangle has edges (1,0,0) and
        // (1,0,1), whose cross product is (0,-1,0), against the +Y normal, so it is swapped.
        if (Vector3.Dot(geometric, normal) < 0) (b, c) = (c, b);
        Indices.Add((ushort)a);
        Indices.Add((ushort)b);
        Indices.Add((ushort)c);
    }

    /// <summary>
    /// Corners must follow the outline, since the split runs along a to c. Where two corners meet
    /// at a pole, one triangle is dropped and the other remains.
    /// </summary>
    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>A 1×1×1 box centred on the origin.</summary>
    public static MeshBuilder Box()
    {
        var m = new MeshBuilder();
        Span<Vector3> axes = [Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ];
        for (int axis = 0; axis < 3; axis++)
            for (int sign = -1; sign <= 1; sign += 2)
            {
                // Each face gets its own four vertices, because corners shared between faces would
                // need three different normals; the box has 24 vertices and 12 triangles.
                var n = axes[axis] * sign;
                var u = axes[(axis + 1) % 3] * 0.5f;
                var v = axes[(axis + 2) % 3] * 0.5f;
                var c = n * 0.5f;
                m.Quad(m.Vertex(c - u - v, n), m.Vertex(c + u - v, n), m.Vertex(c + u + v, n), m.Vertex(c - u + v, n));
            }
        return m;
    }

    /// <summary>A 1×1 square in X/Z facing +Y.</summary>
    public static MeshBuilder Plane()
    {
        var m = new MeshBuilder();
        var n = Vector3.UnitY;
        m.Quad(m.Vertex(new(-0.5f, 0, -0.5f), n), m.Vertex(new(0.5f, 0, -0.5f), n),
               m.Vertex(new(0.5f, 0, 0.5f), n), m.Vertex(new(-0.5f, 0, 0.5f), n));
        return m;
    }

    /// <summary>A sphere of diameter 1.</summary>
    public static MeshBuilder Sphere(int slices = 16, int rings = 12) =>
        Capsule(0f, 0.5f, slices, rings);

    /// <summary>A capsule of radius 0.5 whose straight part runs from −halfLength to +halfLength along Y.</summary>
    public static MeshBuilder Capsule(float halfLength = 0.5f, float radius = 0.5f, int slices = 16, int rings = 12)
    {
        var profile = new List<(float R, float Y, float NR, float NY)>();
        // An odd ring count rounds down, and rings must be at least 2 because the angles below
        // divide by half.
        int half = rings / 2;
        for (int i = 0; i <= half; i++)
        {
            float a = -MathF.PI / 2 + MathF.PI / 2 * i / half; // −90° .. 0°
            profile.Add((radius * MathF.Cos(a), -halfLength + radius * MathF.Sin(a), MathF.Cos(a), MathF.Sin(a)));
        }
        // With a straight part, both hemispheres keep their equator row and the band between them
        // forms the side. At length 0 the rows would coincide, so the second is skipped: 12 rings
        // give 7 + 6 = 13 rows.
        for (int i = halfLength > 0 ? 0 : 1; i <= half; i++)
        {
            float a = MathF.PI / 2 * i / half; // 0° .. 90°
            profile.Add((radius * MathF.Cos(a), halfLength + radius * MathF.Sin(a), MathF.Cos(a), MathF.Sin(a)));
        }
        var m = new MeshBuilder();
        m.Lathe(profile, slices);
        return m;
    }

    /// <summary>A cylinder of diameter 1 and height 2 centred on the origin.</summary>
    public static MeshBuilder Cylinder(int slices = 16)
    {
        var m = new MeshBuilder();
        // The side's normals are horizontal; the disks add their own rim vertices with vertical
        // normals, which keeps the edge sharp.
        m.Lathe([(0.5f, -1f, 1f, 0f), (0.5f, 1f, 1f, 0f)], slices);
        m.Disk(1f, Vector3.UnitY, slices);
        m.Disk(-1f, -Vector3.UnitY, slices);
        return m;
    }

    private void Disk(float y, Vector3 normal, int slices)
    {
        int center = Vertex(new Vector3(0, y, 0), normal);
        int first = Positions.Count;
        // The last rim point repeats the first at a full turn, so the final wedge needs no
        // wrap-around index.
        for (int s = 0; s <= slices; s++)
        {
            float a = MathF.Tau * s / slices;
            Vertex(new Vector3(0.5f * MathF.Cos(a), y, 0.5f * MathF.Sin(a)), normal);
        }
        for (int s = 0; s < slices; s++) Triangle(center, first + s, first + s + 1);
    }

    /// <summary>Turns a profile (radius, height, normal) around the Y axis.</summary>
    private void Lathe(IReadOnlyList<(float R, float Y, float NR, float NY)> profile, int slices)
    {
        // Row indices count from here, so a profile can be added to a builder that already holds
        // vertices.
        int first = Positions.Count;
        foreach (var (r, y, nr, ny) in profile)
            for (int s = 0; s <= slices; s++)
            {
                float a = MathF.Tau * s / slices;
                float cos = MathF.Cos(a), sin = MathF.Sin(a);
                Vertex(new Vector3(r * cos, y, r * sin), Vector3.Normalize(new Vector3(nr * cos, ny, nr * sin)));
            }
        int row = slices + 1;
        for (int p = 0; p + 1 < profile.Count; p++)
            for (int s = 0; s < slices; s++)
            {
                // Rows are slices + 1 apart because of the repeated seam vertex. With 16 slices,
                // first = 0, p = 1 and s = 0, the quad is 17, 18, 35, 34.
                int a = first + p * row + s;
                Quad(a, a + 1, a + row + 1, a + row);
            }
    }
}
