using System.Numerics;
using Inkguard.Engine.Core;

namespace Inkguard.Engine.Animation;

/// <summary>Bends a two-bone limb (shoulder, elbow, hand) so that its end reaches a point.</summary>
public static class TwoBoneIK
{
    /// <param name="weight">0 leaves the limb as it is, 1 puts its end on the target (or as near as it reaches).</param>
    /// <param name="bendHint">World direction the middle joint should point to when the limb is straight.</param>
    public static void Solve(Transform upper, Transform lower, Transform end, Vector3 target, float weight, Vector3 bendHint)
    {
        weight = MathEx.Clamp01(weight);
        if (weight <= 0) return;
        Vector3 a = upper.Position, b = lower.Position, c = end.Position;
        Vector3 goal = Vector3.Lerp(c, target, weight);
        float upperLength = Vector3.Distance(a, b), lowerLength = Vector3.Distance(b, c);
        Vector3 toGoal = goal - a;
        float distance = toGoal.Length();
        if (distance < 1e-5f || upperLength < 1e-5f || lowerLength < 1e-5f) return;
        Vector3 u = toGoal / distance;
        distance = Math.Clamp(distance, MathF.Abs(upperLength - lowerLength) + 1e-4f, upperLength + lowerLength - 1e-4f);

        // Keep the limb's bend plane; a straight limb bends toward the hint.
        Vector3 side = Perpendicular(b - a, u);
        if (side.LengthSquared() < 1e-8f) side = Perpendicular(bendHint, u);
        if (side.LengthSquared() < 1e-8f) side = Perpendicular(MathF.Abs(u.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, u);
        side = Vector3.Normalize(side);

        float cos = Math.Clamp((upperLength * upperLength + distance * distance - lowerLength * lowerLength) / (2 * upperLength * distance), -1f, 1f);
        float sin = MathF.Sqrt(1 - cos * cos);
        Vector3 middle = a + u * (upperLength * cos) + side * (upperLength * sin);

        upper.Rotation = FromTo(b - a, middle - a) * upper.Rotation;
        Vector3 newMiddle = lower.Position, newEnd = end.Position;
        lower.Rotation = FromTo(newEnd - newMiddle, a + u * distance - newMiddle) * lower.Rotation;
    }

    private static Vector3 Perpendicular(Vector3 v, Vector3 unitAxis) => v - unitAxis * Vector3.Dot(v, unitAxis);

    /// <summary>The shortest rotation that turns direction <paramref name="from"/> into <paramref name="to"/>.</summary>
    public static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        if (from.LengthSquared() < 1e-12f || to.LengthSquared() < 1e-12f) return Quaternion.Identity;
        from = Vector3.Normalize(from);
        to = Vector3.Normalize(to);
        float dot = Vector3.Dot(from, to);
        if (dot > 0.999999f) return Quaternion.Identity;
        if (dot < -0.999999f)
        {
            var axis = Vector3.Cross(MathF.Abs(from.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY, from);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var cross = Vector3.Cross(from, to);
        return Quaternion.Normalize(new Quaternion(cross, 1 + dot));
    }
}
