/*
 * Builds one static mesh per primitive shape in the constructor and hands it out by enum value
 * until Dispose unloads them all. Construction and disposal both need a live OpenGL context, so
 * they belong between opening and closing the window.
 */
using System.Numerics;
using Inkguard.Engine.Rendering;
using Raylib_cs;

namespace Inkguard.Engine.Raylib.Rendering;

/// <summary>The built-in shapes, uploaded to the GPU once.</summary>
internal sealed unsafe class ShapeMeshes : IDisposable
{
    /// <summary>
    /// Indexed by the enum's numeric value, so those values must run from 0 without gaps.
    /// </summary>
    private readonly Mesh[] _meshes = new Mesh[Enum.GetValues<PrimitiveShape>().Length];

    public ShapeMeshes()
    {
        _meshes[(int)PrimitiveShape.Box] = Upload(MeshBuilder.Box());
        _meshes[(int)PrimitiveShape.Sphere] = Upload(MeshBuilder.Sphere());
        _meshes[(int)PrimitiveShape.Capsule] = Upload(MeshBuilder.Capsule());
        _meshes[(int)PrimitiveShape.Cylinder] = Upload(MeshBuilder.Cylinder());
        _meshes[(int)PrimitiveShape.Plane] = Upload(MeshBuilder.Plane());
    }

    public Mesh this[PrimitiveShape shape] => _meshes[(int)shape];

    private static Mesh Upload(MeshBuilder data)
    {
        // Raylib counts triangles, not indices: 36 indices make 12.
        var mesh = new Mesh(data.Positions.Count, data.Indices.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        var vertices = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        var indices = mesh.IndicesAs<ushort>();
        for (int i = 0; i < data.Positions.Count; i++)
        {
            vertices[i] = data.Positions[i];
            normals[i] = data.Normals[i];
        }
        for (int i = 0; i < data.Indices.Count; i++) indices[i] = data.Indices[i];
        // The upload writes the buffer ids into this struct, so the copy returned must be made
        // afterwards.
        Raylib_cs.Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var mesh in _meshes) Raylib_cs.Raylib.UnloadMesh(mesh);
    }
}
