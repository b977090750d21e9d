using Inkguard.Engine.Core;

namespace Inkguard.Engine.Rendering;

/// <summary>A perspective camera looking along its transform's forward. The main camera is the first active one.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    public float NearClip = 0.1f;
    public float FarClip = 1000f;
    public Color Background = new(0.55f, 0.75f, 0.95f);
    /// <summary>Lower depth draws first; the main camera is the active one with the highest depth.</summary>
    public float Depth;

    protected internal override void OnEnable() => Runtime.Module<RenderRegistry>().Add(this);
    protected internal override void OnDisable() => Runtime.Module<RenderRegistry>().Remove(this);
}
