using Inkguard.Engine.Core;

namespace Inkguard.Engine.Rendering;

/// <summary>Sunlight shining along the transform's forward, tinted by its colour.</summary>
public sealed class DirectionalLight : Component
{
    public Color Color = Color.White;
    public float Intensity = 1f;
    /// <summary>Light that reaches faces turned away from the sun.</summary>
    public Color Ambient = new(0.35f, 0.35f, 0.4f);

    protected internal override void OnEnable() => Runtime.Module<RenderRegistry>().Add(this);
    protected internal override void OnDisable() => Runtime.Module<RenderRegistry>().Remove(this);
}
