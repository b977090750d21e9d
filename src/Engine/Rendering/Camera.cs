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
    /// <summary>
    /// Below this width-to-height ratio (a narrow or portrait window) the view keeps the width it has
    /// at this ratio and shows more above and below, instead of losing its sides; 0: the vertical
    /// field of view holds at every shape.
    /// </summary>
    public float KeepWidthBelowAspect = 16f / 9f;
    /// <summary>Lower depth draws first; the main camera is the active one with the highest depth.</summary>
    public float Depth;

    /// <summary>The vertical field of view in degrees on a screen of <paramref name="aspect"/> (width / height).</summary>
    public float VerticalFieldOfView(float aspect)
    {
        if (!(aspect > 0) || !(KeepWidthBelowAspect > 0) || aspect >= KeepWidthBelowAspect) return FieldOfView;
        float tanHalf = MathF.Tan(FieldOfView * MathF.PI / 360f) * KeepWidthBelowAspect / aspect;
        return MathF.Min(MathF.Atan(tanHalf) * 360f / MathF.PI, 170f);
    }

    protected internal override void OnEnable() => Runtime.Module<RenderRegistry>().Add(this);
    protected internal override void OnDisable() => Runtime.Module<RenderRegistry>().Remove(this);
}
