using System.Numerics;
using Inkguard.Engine.Rendering;

namespace Inkguard.Engine.Physics;

/// <summary>Rays from a camera through screen points, for picking what is under the pointer.</summary>
public static class CameraRays
{
    /// <summary>
    /// The ray from the camera through a screen point in pixels (origin bottom-left, y up), with the
    /// camera's field of view at the screen's aspect, as the host draws the picture.
    /// </summary>
    public static Ray ScreenPointToRay(this Camera camera, Vector2 screenPoint)
    {
        var screen = camera.Runtime.Screen;
        float width = Math.Max(1, screen.Width), height = Math.Max(1, screen.Height);
        float tanHalf = MathF.Tan(camera.VerticalFieldOfView(width / height) * MathF.PI / 360f);
        float x = (2f * screenPoint.X / width - 1f) * tanHalf * (width / height);
        float y = (2f * screenPoint.Y / height - 1f) * tanHalf;
        var t = camera.Transform;
        return new Ray(t.Position, Vector3.Transform(new Vector3(x, y, 1f), t.Rotation));
    }

    /// <summary>
    /// Where a world point shows on the screen, in pixels (origin bottom-left, y up): the inverse of
    /// <see cref="ScreenPointToRay"/>. Z is the point's depth along the camera's forward (negative behind it).
    /// </summary>
    public static Vector3 WorldToScreenPoint(this Camera camera, Vector3 worldPoint)
    {
        var screen = camera.Runtime.Screen;
        float width = Math.Max(1, screen.Width), height = Math.Max(1, screen.Height);
        float tanHalf = MathF.Tan(camera.VerticalFieldOfView(width / height) * MathF.PI / 360f);
        var t = camera.Transform;
        var local = Vector3.Transform(worldPoint - t.Position, Quaternion.Inverse(t.Rotation));
        if (MathF.Abs(local.Z) < 1e-6f) return new Vector3(float.NaN, float.NaN, local.Z);
        float x = local.X / local.Z / (tanHalf * (width / height));
        float y = local.Y / local.Z / tanHalf;
        return new Vector3((x + 1f) * 0.5f * width, (y + 1f) * 0.5f * height, local.Z);
    }
}
