using System.Numerics;
using Inkguard.Engine.Rendering;

namespace Inkguard.Engine.Physics;

/// <summary>Rays from a camera through screen points, for picking what is under the pointer.</summary>
public static class CameraRays
{
    /// <summary>
    /// The ray from the camera through a screen point in pixels (origin bottom-left, y up), with the
    /// camera's vertical field of view and the screen's aspect, as the host draws the picture.
    /// </summary>
    public static Ray ScreenPointToRay(this Camera camera, Vector2 screenPoint)
    {
        var screen = camera.Runtime.Screen;
        float width = Math.Max(1, screen.Width), height = Math.Max(1, screen.Height);
        float tanHalf = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        float x = (2f * screenPoint.X / width - 1f) * tanHalf * (width / height);
        float y = (2f * screenPoint.Y / height - 1f) * tanHalf;
        var t = camera.Transform;
        return new Ray(t.Position, Vector3.Transform(new Vector3(x, y, 1f), t.Rotation));
    }
}
