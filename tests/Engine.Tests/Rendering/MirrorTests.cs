using System.Numerics;
using Inkguard.Engine.Core;
using Inkguard.Engine.Raylib.Rendering;

namespace Inkguard.Engine.Tests.Rendering;

/// <summary>
/// The window draws through OpenGL's right-handed conventions; these check that what the game
/// puts right, up and ahead of a camera lands right, up and ahead on screen.
/// </summary>
public class MirrorTests
{
    // Where a game-world point lands in normalised device coordinates (x right, y up, both −1..1).
    private static Vector3 ToScreen(Vector3 cameraPosition, Quaternion cameraRotation, Vector3 worldPoint)
    {
        var (eye, target, up) = Mirror.Camera(cameraPosition, cameraRotation);
        var view = Matrix4x4.CreateLookAt(eye, target, up); // right-handed, as Raylib's camera
        var projection = Mirror.Perspective(60, 16f / 9f, 0.1f, 100f);
        var clip = Vector4.Transform(new Vector4(Mirror.Point(worldPoint), 1), view * projection);
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }

    [Theory]
    [InlineData(0, 0, 0, 2, 0, 10, 1, 0)]     // unrotated camera: +X is right
    [InlineData(0, 0, 0, 0, 2, 10, 0, 1)]     // +Y is up
    [InlineData(0, 90, 0, 10, 0, -2, 1, 0)]   // turned to look along +X: −Z is to its right
    [InlineData(20, 0, 0, 0, 0, 10, 0, 1)]    // pitched down: a point straight ahead at eye height is above the centre
    public void Points_land_on_the_side_of_the_screen_they_are_on_in_the_world(
        float pitch, float yaw, float roll, float x, float y, float z, int expectRight, int expectUp)
    {
        var ndc = ToScreen(Vector3.Zero, MathEx.Euler(pitch, yaw, roll), new Vector3(x, y, z));
        Assert.InRange(ndc.Z, -1f, 1f); // in front of the camera, inside the clip range
        if (expectRight != 0) Assert.Equal(expectRight, Math.Sign(ndc.X));
        if (expectUp != 0) Assert.Equal(expectUp, Math.Sign(ndc.Y));
    }

    [Fact]
    public void A_point_behind_the_camera_is_clipped()
    {
        var ndc = ToScreen(Vector3.Zero, Quaternion.Identity, new Vector3(0, 0, -5));
        Assert.False(ndc.Z is >= -1f and <= 1f);
    }

    [Fact]
    public void A_turned_object_is_drawn_turned_the_same_way_and_keeps_its_winding()
    {
        // Yaw +90° turns an object's forward (+Z) to the world's +X (to the right of an unrotated camera).
        var model = Matrix4x4.CreateFromQuaternion(MathEx.Euler(0, 90, 0)) * Matrix4x4.CreateTranslation(0, 0, 10);
        var mirrored = Mirror.Model(model);
        var tipInDrawingWorld = Vector3.Transform(Mirror.Point(Vector3.UnitZ), mirrored);
        Assert.Equal(Mirror.Point(new Vector3(1, 0, 10)), tipInDrawingWorld, new Vector3Comparer(1e-5f));
        Assert.True(mirrored.GetDeterminant() > 0);
    }

    [Fact]
    public void Built_in_shapes_are_wound_counter_clockwise_seen_from_outside()
    {
        // The solid shapes are convex around the origin: a front face's winding normal points away from it.
        foreach (var mesh in new[] { MeshBuilder.Box(), MeshBuilder.Sphere(), MeshBuilder.Capsule(), MeshBuilder.Cylinder() })
            ForEachTriangle(mesh, (centre, normal) => Assert.True(Vector3.Dot(normal, centre) > 0, $"a triangle at {centre} faces inward"));
        ForEachTriangle(MeshBuilder.Plane(), (_, normal) => Assert.True(normal.Y > 0, "the plane faces down"));
    }

    private static void ForEachTriangle(MeshBuilder mesh, Action<Vector3, Vector3> check)
    {
        Assert.NotEmpty(mesh.Indices);
        for (int i = 0; i < mesh.Indices.Count; i += 3)
        {
            var (a, b, c) = (mesh.Positions[mesh.Indices[i]], mesh.Positions[mesh.Indices[i + 1]], mesh.Positions[mesh.Indices[i + 2]]);
            check((a + b + c) / 3, Vector3.Cross(b - a, c - a));
        }
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }
}
