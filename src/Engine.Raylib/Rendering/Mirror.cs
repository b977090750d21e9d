using System.Numerics;

namespace Inkguard.Engine.Raylib.Rendering;

/// <summary>
/// The game's world is left-handed (+X right, +Y up, +Z forward through an unrotated camera);
/// OpenGL's is right-handed (the camera looks down −Z). Mirroring Z on both the scene and the
/// camera maps one onto the other without flipping the picture or the triangles' winding.
/// Matrices here use System.Numerics' row-vector convention; <see cref="ToRaylib"/> transposes
/// for Raylib, which expects column vectors.
/// </summary>
public static class Mirror
{
    public static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1, 1, -1);

    public static Vector3 Point(Vector3 p) => new(p.X, p.Y, -p.Z);

    /// <summary>An object-to-world matrix of the game's world, as an object-to-world matrix of the mirrored world.</summary>
    public static Matrix4x4 Model(in Matrix4x4 gameModel) => FlipZ * gameModel * FlipZ;

    /// <summary>The Raylib camera (eye, target, up) that sees what a game camera at this pose sees.</summary>
    public static (Vector3 Eye, Vector3 Target, Vector3 Up) Camera(Vector3 position, Quaternion rotation)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        return (Point(position), Point(position + forward), Point(up));
    }

    public static Matrix4x4 ToRaylib(in Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>An OpenGL perspective projection (depth −1..1) in row-vector convention.</summary>
    public static Matrix4x4 Perspective(float fieldOfViewYDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fieldOfViewYDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }
}
