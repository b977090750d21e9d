/*
 * Converts engine colours for drawing: ToRaylib clamps and rounds each channel to a byte, while
 * Rgb leaves the floats unclamped.
 */
using System.Numerics;
using EngineColor = Inkguard.Engine.Core.Color;

namespace Inkguard.Engine.Raylib.Rendering;

internal static class ColorConvert
{
    public static Raylib_cs.Color ToRaylib(this EngineColor c) => new(To8(c.R), To8(c.G), To8(c.B), To8(c.A));

    public static Vector3 Rgb(this EngineColor c) => new(c.R, c.G, c.B);

    /// <summary>
    /// Clamping comes before the cast, so 1.2 becomes 255 instead of overflowing the byte.
    /// </summary>
    private static byte To8(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
