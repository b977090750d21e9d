using System.Numerics;

namespace Inkguard.Engine.Animation;

/// <summary>
/// A value that changes along one input (a tuning curve such as a speed multiplier by distance):
/// keys as (input, value) pairs in rising input order, straight lines between them, the end values
/// held beyond the first and last key. No keys reads 1.
/// </summary>
public sealed class FloatCurve
{
    public Vector2[] Keys = Array.Empty<Vector2>();

    public FloatCurve()
    {
    }

    public FloatCurve(params Vector2[] keys) => Keys = keys;

    /// <summary>The same value everywhere.</summary>
    public static FloatCurve Constant(float value) => new(new Vector2(0, value));

    public float Evaluate(float x)
    {
        var keys = Keys;
        int n = keys.Length;
        if (n == 0) return 1f;
        if (x <= keys[0].X) return keys[0].Y;
        if (x >= keys[n - 1].X) return keys[n - 1].Y;
        int i = 1;
        while (keys[i].X < x) i++;
        var a = keys[i - 1];
        var b = keys[i];
        float span = b.X - a.X;
        return span <= 0 ? b.Y : a.Y + (b.Y - a.Y) * ((x - a.X) / span);
    }
}
