namespace Inkguard.Engine.Animation;

/// <summary>How a curve moves from a key to the next one.</summary>
public enum CurveInterpolation
{
    /// <summary>Eases through the key with a tangent from its neighbours (Catmull-Rom; flat at a clip's ends).</summary>
    Smooth,
    Linear,
    /// <summary>Holds the key's value until the next key.</summary>
    Step,
}
