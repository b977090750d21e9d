using System.Numerics;
using Inkguard.Engine.Core;

namespace Inkguard.Game.Player;

/// <summary>
/// Keeps its object at an offset from a target, at once or easing toward it; the camera group uses it
/// to follow the character. Runs after everything has moved this frame.
/// </summary>
public sealed class TransformFollow : Component
{
    public Transform? Target;

    public Vector3 Shift;

    public bool Lerp;

    /// <summary>Fraction of the remaining distance covered per second.</summary>
    public float LerpSpeed = 5f;

    /// <summary>Holds the follower's X at <see cref="NewX"/> whatever the target does.</summary>
    public bool OverrideX;

    public float NewX;

    protected override void LateUpdate()
    {
        if (Target is null) return;
        var target = Target.Position;
        var desired = new Vector3(OverrideX ? NewX : target.X + Shift.X, target.Y + Shift.Y, target.Z + Shift.Z);
        if (!Lerp)
        {
            Transform.Position = desired;
            return;
        }
        float fraction = Math.Clamp(LerpSpeed * Runtime.Time.DeltaTime, 0f, 1f);
        Transform.Position = Vector3.Lerp(Transform.Position, desired, fraction);
    }
}
