using System.Numerics;
using Inkguard.Engine.Core;
using Inkguard.Engine.Rendering;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Inkguard.Engine.Raylib.Rendering;

/// <summary>Draws the mesh renderers from the main camera, lit by the sun.</summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private static readonly Core.Color NoCameraBackground = new(0.1f, 0.1f, 0.12f);

    private readonly ShapeMeshes _meshes = new();
    private readonly LitShader _shader = new(instanced: false);
    private readonly LitShader _instancedShader = new(instanced: true);
    private Material _material;
    private Material _instancedMaterial;
    // Opaque shapes are drawn in one instanced call per shape and lighting: [shape * 2 + lit].
    private readonly Batch[] _batches = new Batch[Enum.GetValues<PrimitiveShape>().Length * 2];
    private readonly TransparentQueue _transparent = new();
    private Vector3 _cameraPosition;

    public SceneRenderer()
    {
        _material = Rl.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
        _instancedMaterial = Rl.LoadMaterialDefault();
        _instancedMaterial.Shader = _instancedShader.Shader;
        for (int i = 0; i < _batches.Length; i++) _batches[i] = new Batch();
    }

    /// <summary>The camera the last frame was drawn from (debug lines use it too).</summary>
    public Camera3D LastCamera { get; private set; }

    public int DrawnLastFrame { get; private set; }

    public Raylib_cs.Color Background(RenderRegistry registry) =>
        (registry.MainCamera?.Background ?? NoCameraBackground).ToRaylib();

    /// <summary>Begins 3D mode from the main camera and draws every renderer; returns false when there is no camera.</summary>
    public bool Begin3D(RenderRegistry registry, int width, int height)
    {
        var camera = registry.MainCamera;
        if (camera is null) return false;
        var t = camera.Transform;
        _cameraPosition = t.Position;
        var (eye, target, up) = Mirror.Camera(t.Position, t.Rotation);
        float aspect = height > 0 ? (float)width / height : 1f;
        float fov = camera.VerticalFieldOfView(aspect);
        LastCamera = new Camera3D(eye, target, up, fov, CameraProjection.Perspective);
        Rl.BeginMode3D(LastCamera);
        // Our own projection, for the camera's clip planes.
        Rlgl.SetMatrixProjection(Mirror.ToRaylib(Mirror.Perspective(fov, aspect, camera.NearClip, camera.FarClip)));
        return true;
    }

    public void DrawRenderers(RenderRegistry registry)
    {
        var sun = registry.Sun;
        var (direction, color, ambient) = sun is not null && sun.IsActiveAndEnabled
            ? (Vector3.Normalize(Mirror.Point(sun.Transform.Forward)), sun.Color.Rgb() * sun.Intensity, sun.Ambient.Rgb())
            : (Vector3.Normalize(new Vector3(0.3f, -1f, -0.5f)), Vector3.Zero, Vector3.One);
        _shader.SetLight(direction, color, ambient);
        _instancedShader.SetLight(direction, color, ambient);

        int drawn = 0;
        var renderers = registry.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Color.A <= 0f) continue;
            drawn++;
            if (r.Color.A < 1f) _transparent.Add(r, _cameraPosition);
            else _batches[(int)r.Shape * 2 + (r.Lit ? 1 : 0)].Add(WithColor(ModelOf(r), r.Color));
        }

        for (int i = 0; i < _batches.Length; i++)
        {
            var batch = _batches[i];
            if (batch.Count == 0) continue;
            _instancedShader.SetLit((i & 1) == 1);
            Rl.DrawMeshInstanced(_meshes[(PrimitiveShape)(i / 2)], _instancedMaterial, batch.Matrices, batch.Count);
            batch.Count = 0;
        }

        // See-through shapes last, over what is behind them.
        _transparent.SortFarthestFirst();
        for (int i = 0; i < _transparent.Count; i++)
        {
            var r = _transparent[i];
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = r.Color.ToRaylib();
            _shader.SetLit(r.Lit);
            Rl.DrawMesh(_meshes[r.Shape], _material, ModelOf(r));
        }
        _transparent.Clear();
        DrawnLastFrame = drawn;
    }

    /// <summary>The renderer's object-to-world matrix in Raylib's layout and mirrored world.</summary>
    private static Matrix4x4 ModelOf(MeshRenderer r)
    {
        var local = Matrix4x4.CreateScale(r.Size) * Matrix4x4.CreateTranslation(r.Center);
        return Mirror.ToRaylib(Mirror.Model(local * r.Transform.LocalToWorldMatrix));
    }

    /// <summary>Puts the colour in the bottom row (M41..M44 of Raylib's layout), which the instanced shader reads back.</summary>
    private static Matrix4x4 WithColor(Matrix4x4 model, Core.Color c)
    {
        model.M41 = c.R;
        model.M42 = c.G;
        model.M43 = c.B;
        model.M44 = c.A;
        return model;
    }

    private sealed class Batch
    {
        public Matrix4x4[] Matrices = new Matrix4x4[64];
        public int Count;

        public void Add(in Matrix4x4 m)
        {
            if (Count == Matrices.Length) Array.Resize(ref Matrices, Matrices.Length * 2);
            Matrices[Count++] = m;
        }
    }

    public static void End3D() => Rl.EndMode3D();

    public void Dispose()
    {
        _shader.Dispose();
        _instancedShader.Dispose();
        _meshes.Dispose();
        // The materials' maps were allocated by Raylib; the shaders are unloaded above.
        Rl.MemFree(_material.Maps);
        Rl.MemFree(_instancedMaterial.Maps);
    }
}
