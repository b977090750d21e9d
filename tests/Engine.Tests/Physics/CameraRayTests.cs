/*
 * Checks that the camera's conversions between screen points and world rays match the picture
 * geometry and undo each other. Expected values come from a 90 degree vertical view: at depth 10
 * it reaches 10 up and, at 16:9, 17.7778 sideways. One test meets a real collider through the
 * physics world, while the others work on the ray alone.
 */
using System.Numerics;
using Inkguard.Engine.Core;
using Inkguard.Engine.Physics;
using Inkguard.Engine.Tests.Core;

namespace Inkguard.Engine.Tests.Physics;

public class CameraRayTests
{
    [Theory]
    [InlineData(640f, 360f, 0f, 0f)]
    [InlineData(1280f, 720f, 17.7778f, 10f)]
    [InlineData(0f, 180f, -17.7778f, -5f)]
    public void A_screen_point_ray_goes_where_the_picture_shows_that_point(float px, float py, float x, float y)
    {
        using var f = new PhysicsFixture();
        f.Runtime.Screen.Width = 1280;
        f.Runtime.Screen.Height = 720;
        var camera = f.Runtime.CreateObject("Camera").AddComponent<Engine.Rendering.Camera>();
        camera.FieldOfView = 90;
        // One unit thick and centred at 10.5, so the face towards the camera lies at z 10.
        var plane = f.Box("DrawPlane", new Vector3(0, 0, 10.5f), new Vector3(100, 100, 1), body: false);
        plane.Layer = TestLayers.DrawPlane;
        plane.GetComponent<BoxCollider>()!.IsTrigger = true;

        // Screen y grows upwards from the bottom: pixel (0, 180) is the left edge, a quarter of
        // the way up, and maps to (-17.7778, -5).
        var ray = camera.ScreenPointToRay(new Vector2(px, py));
        // The plane is a trigger, so this also requires that raycasts report triggers, and the
        // mask limits the cast to the plane's layer.
        Assert.True(f.World.Raycast(ray, out var hit, 999f, Layers.GetMask("DrawPlane")));
        Assert.Equal(x, hit.Point.X, 2);
        Assert.Equal(y, hit.Point.Y, 2);
        Assert.Equal(10f, hit.Point.Z, 3);
    }

    // A portrait screen keeps the width the view has at 16:9 and sees more above and below.
    [Theory]
    [InlineData(720, 1280, 720f, 640f, 17.7778f, 0f)]
    [InlineData(720, 1280, 360f, 1280f, 0f, 31.6049f)]
    [InlineData(1280, 1280, 1280f, 640f, 17.7778f, 0f)]
    [InlineData(2560, 720, 2560f, 360f, 35.5556f, 0f)] // wider than 16:9: the height holds
    public void A_narrow_screen_sees_the_same_width_as_a_wide_one(int width, int height, float px, float py, float x, float y)
    {
        using var f = new PhysicsFixture();
        f.Runtime.Screen.Width = width;
        f.Runtime.Screen.Height = height;
        var camera = f.Runtime.CreateObject("Camera").AddComponent<Engine.Rendering.Camera>();
        camera.FieldOfView = 90;
        var ray = camera.ScreenPointToRay(new Vector2(px, py));
        // Dividing by Z makes the step one unit deep, so this lands 10 deep whatever the ray's
        // slant. At 720 x 1280 the half width stays 17.7778 and the half height becomes 17.7778 /
        // 0.5625 = 31.6049.
        var at = ray.Origin + ray.Direction / ray.Direction.Z * 10f;
        Assert.Equal(x, at.X, 2);
        Assert.Equal(y, at.Y, 2);
        var back = camera.WorldToScreenPoint(at);
        Assert.Equal(px, back.X, 1);
        Assert.Equal(py, back.Y, 1);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 20f, 0f)]
    [InlineData(45f, -35f, 10f)]
    public void A_world_point_comes_back_through_its_screen_point(float pitch, float yaw, float roll)
    {
        using var f = new PhysicsFixture();
        var camera = f.Runtime.CreateObject("Camera").AddComponent<Engine.Rendering.Camera>();
        camera.FieldOfView = 50;
        camera.Transform.SetPositionAndRotation(new Vector3(1, 9, -7), MathEx.Euler(pitch, yaw, roll));
        var point = camera.Transform.TransformPoint(new Vector3(2, -1.5f, 12));

        var screen = camera.WorldToScreenPoint(point);
        // Z holds the depth along the view direction, 12, not the straight distance to the point,
        // which is about 12.26.
        Assert.Equal(12f, screen.Z, 3);
        var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // Projects the point onto the ray, so the check does not depend on where along the line
        // the ray starts.
        var closest = ray.Origin + Vector3.Dot(point - ray.Origin, Vector3.Normalize(ray.Direction)) * Vector3.Normalize(ray.Direction);
        Assert.True(Vector3.Distance(closest, point) < 1e-3f, $"{closest} vs {point}");
    }
}
