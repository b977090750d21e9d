using Inkguard.Engine.Core;

namespace Inkguard.Engine.Rendering;

/// <summary>What there is to draw: live renderers, cameras and lights, kept current by their components.</summary>
public sealed class RenderRegistry : IRuntimeModule
{
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<DirectionalLight> _lights = new();

    public IReadOnlyList<MeshRenderer> Renderers => _renderers;
    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<DirectionalLight> Lights => _lights;

    /// <summary>The active camera with the highest depth (the first of them on a tie), or none.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            foreach (var c in _cameras)
                if (best is null || c.Depth > best.Depth) best = c;
            return best;
        }
    }

    public DirectionalLight? Sun => _lights.Count > 0 ? _lights[0] : null;

    public void Attach(Runtime runtime) { }

    internal void Add(MeshRenderer r) => _renderers.Add(r);
    internal void Remove(MeshRenderer r) => _renderers.Remove(r);
    internal void Add(Camera c) => _cameras.Add(c);
    internal void Remove(Camera c) => _cameras.Remove(c);
    internal void Add(DirectionalLight l) => _lights.Add(l);
    internal void Remove(DirectionalLight l) => _lights.Remove(l);
}
