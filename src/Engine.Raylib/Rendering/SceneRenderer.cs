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
    private readonly LitShader _shader = new();
    private Material _material;

    public SceneRenderer()
    {
        _material = Rl.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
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
        var (eye, target, up) = Mirror.Camera(t.Position, t.Rotation);
        LastCamera = new Camera3D(eye, target, up, camera.FieldOfView, CameraProjection.Perspective);
        Rl.BeginMode3D(LastCamera);
        // Our own projection, for the camera's clip planes.
        float aspect = height > 0 ? (float)width / height : 1f;
        Rlgl.SetMatrixProjection(Mirror.ToRaylib(Mirror.Perspective(camera.FieldOfView, aspect, camera.NearClip, camera.FarClip)));
        return true;
    }

    public void DrawRenderers(RenderRegistry registry)
    {
        var sun = registry.Sun;
        if (sun is not null && sun.IsActiveAndEnabled)
            _shader.SetLight(Vector3.Normalize(Mirror.Point(sun.Transform.Forward)), sun.Color.Rgb() * sun.Intensity, sun.Ambient.Rgb());
        else
            _shader.SetLight(Vector3.Normalize(new Vector3(0.3f, -1f, -0.5f)), Vector3.Zero, Vector3.One);

        int drawn = 0;
        var renderers = registry.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Color.A <= 0f) continue;
            var local = Matrix4x4.CreateScale(r.Size) * Matrix4x4.CreateTranslation(r.Center);
            var model = Mirror.Model(local * r.Transform.LocalToWorldMatrix);
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = r.Color.ToRaylib();
            _shader.SetLit(r.Lit);
            Rl.DrawMesh(_meshes[r.Shape], _material, Mirror.ToRaylib(model));
            drawn++;
        }
        DrawnLastFrame = drawn;
    }

    public static void End3D() => Rl.EndMode3D();

    public void Dispose()
    {
        _shader.Dispose();
        _meshes.Dispose();
        // The material's maps were allocated by Raylib; the shader is unloaded above.
        Rl.MemFree(_material.Maps);
    }
}
