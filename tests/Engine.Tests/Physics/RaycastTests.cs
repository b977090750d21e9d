/*
 * Casts rays at colliders of known size and compares the hits with distances worked out by hand.
 * RaycastTests covers layer masks, range, triggers, moved transforms and rays that start inside a
 * box; ColliderShapeTests covers how uneven scaling changes the round shapes. Distances are
 * compared to two decimals.
 */
using System.Numerics;
using Inkguard.Engine.Core;
using Inkguard.Engine.Physics;
using Inkguard.Engine.Tests.Core;

namespace Inkguard.Engine.Tests.Physics;

public class RaycastTests
{
    [Theory]
    [InlineData("DrawPlane", 999f, "DrawPlane", 10f)]
    [InlineData("Enemy", 999f, "Enemy", 4.5f)]
    [InlineData("DrawPlane,Enemy", 999f, "Enemy", 4.5f)]
    [InlineData("Ground", 999f, null, 0f)]
    [InlineData("DrawPlane", 9f, null, 0f)]
    public void Ray_cast_keeps_to_its_layer_mask_and_hits_trigger_planes(string layers, float maxDistance, string? expected, float distance)
    {
        using var f = new PhysicsFixture();
        // Feet at y = -1 put the capsule's middle on the ray; its front is at 5 - 0.5 = 4.5.
        var enemy = f.Capsule("Enemy", new Vector3(0, -1, 5));
        enemy.Layer = TestLayers.Enemy;
        // The centre is half the thickness behind z = 10, so the near face is exactly there and a
        // range of 9 falls short.
        var plane = f.Box("DrawPlane", new Vector3(0, 0, 10.05f), new Vector3(20, 20, 0.1f), body: false);
        plane.Layer = TestLayers.DrawPlane;
        plane.GetComponent<BoxCollider>()!.IsTrigger = true;
        f.Step();

        // The direction is 2 long, yet distances are still expected in metres, so its length must
        // not scale the result.
        bool hit = f.World.Raycast(Vector3.Zero, new Vector3(0, 0, 2), out var h, maxDistance, Layers.GetMask(layers.Split(',')));

        Assert.Equal(expected is not null, hit);
        // On a miss the hit holds nothing to check.
        if (expected is null) return;
        Assert.Equal(expected, h.GameObject.Name);
        Assert.Equal(distance, h.Distance, 2);
        Assert.Equal(distance, h.Point.Z, 2);
        Assert.Equal(-1f, h.Normal.Z, 2);
    }

    [Fact]
    public void Ray_cast_sees_turned_and_scaled_colliders_where_their_transform_puts_them()
    {
        using var f = new PhysicsFixture();
        var wall = f.Box("Wall", new Vector3(0, 0, 10), new Vector3(1, 1, 1), body: false);
        wall.Transform.LocalScale = new Vector3(1, 1, 4);
        wall.Transform.Rotation = MathEx.Euler(new Vector3(0, 90, 0));
        f.Step();
        // Turned a quarter, the 4 m depth lies along X: 2 m to each side of the centre.
        Assert.True(f.World.Raycast(new Vector3(1.9f, 0, 0), Vector3.UnitZ, out var h));
        // The side facing the ray is 1 m thick after the turn: 10 - 0.5 = 9.5.
        Assert.Equal(9.5f, h.Distance, 2);
        Assert.False(f.World.Raycast(new Vector3(2.1f, 0, 0), Vector3.UnitZ, out _));

        // A static collider moved by code is hit where it went, before the next fixed step.
        wall.Transform.Position = new Vector3(0, 0, 20);
        Assert.True(f.World.Raycast(new Vector3(0, 0, 0), Vector3.UnitZ, out h));
        Assert.Equal(19.5f, h.Distance, 2);
        // Scaling to 8 reaches 4 m to each side, so x = 3.9 hits where the earlier 2 m would have
        // missed. No step is run in between.
        wall.Transform.LocalScale = new Vector3(1, 1, 8);
        Assert.True(f.World.Raycast(new Vector3(3.9f, 0, 0), Vector3.UnitZ, out h));
    }

    [Fact]
    public void A_ray_starting_inside_a_collider_does_not_hit_it()
    {
        using var f = new PhysicsFixture();
        f.Box("Around", Vector3.Zero, new Vector3(4, 4, 4), body: false);
        f.Box("Ahead", new Vector3(0, 0, 6), body: false);
        f.Step();
        // The ray leaves the surrounding box at z = 2, and that far wall must not count either;
        // the first hit is the next box.
        Assert.True(f.World.Raycast(Vector3.Zero, Vector3.UnitZ, out var h));
        Assert.Equal("Ahead", h.GameObject.Name);
    }
}

public class ColliderShapeTests
{
    public enum Kind { Sphere, Capsule, Cylinder }

    // A collider at the origin scaled (2, 3, 2): rays from the side and from above find its surface.
    [Theory]
    [InlineData(Kind.Sphere, 1.5f, 1.5f)]      // radius 0.5 × the largest scale, 3
    [InlineData(Kind.Capsule, 1f, 3f)]         // radius 0.5 × 2; height 2 × 3 = 6
    [InlineData(Kind.Cylinder, 1f, 3f)]        // same sizes, flat top
    public void Scaled_round_colliders_have_the_size_their_transform_gives(Kind kind, float sideDistance, float top)
    {
        using var f = new PhysicsFixture();
        var go = f.Runtime.CreateObject("Shape");
        go.Transform.LocalScale = new Vector3(2, 3, 2);
        Collider c = kind switch
        {
            Kind.Sphere => go.AddComponent<SphereCollider>(),
            Kind.Capsule => go.AddComponent<CapsuleCollider>(),
            _ => go.AddComponent<CylinderCollider>(),
        };

        Assert.True(f.World.Raycast(new Vector3(-10, 0, 0), Vector3.UnitX, out var side));
        Assert.Equal(10f - sideDistance, side.Distance, 2);
        Assert.True(f.World.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var down));
        Assert.Equal(10f - top, down.Distance, 2);
        // Size is the full extent after scaling: 3 × 3 × 3 for the sphere, 2 × 6 × 2 for the other
        // two.
        Assert.Equal(new Vector3(2 * sideDistance, 2 * top, 2 * sideDistance), c.WorldGeometry.Size);
        // Off the axis by 0.9 of the radius, a cylinder's flat top is still at full height.
        Assert.True(f.World.Raycast(new Vector3(0.9f * sideDistance, 10, 0), -Vector3.UnitY, out var edge));
        // The round tops have dropped by then: the sphere's surface is at 1.5 × √(1 - 0.81) ≈ 0.65
        // instead of 1.5.
        Assert.Equal(kind == Kind.Cylinder, MathF.Abs(edge.Distance - (10f - top)) < 0.01f);
    }
}
