/*
 * Checks how single and compound bodies fall, rest, hold still, get pushed and change shape, as
 * seen through transforms, velocities and raycasts. Each test builds its own PhysicsFixture world,
 * places objects, advances it by fixed steps and then reads the result, so no state passes between
 * tests. Bodies are moved from code by writing their transform before a step, and the simulation
 * writes its own results back to the same transforms.
 */
using Inkguard.Engine.Core;
using System.Numerics;
using Inkguard.Engine.Physics;

namespace Inkguard.Engine.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void Box_released_above_ground_falls_and_comes_to_rest_on_it()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var box = f.Box("Box", new Vector3(1, 3, 2));
        var rb = box.GetComponent<Rigidbody>()!;

        f.Step(10);
        Assert.True(box.Transform.Position.Y < 3f, "the box falls");
        f.Step(140);

        var p = box.Transform.Position;
        // The box's half height is 0.5, so this range allows 3 cm of sinking and 1 cm of hovering.
        Assert.InRange(p.Y, 0.47f, 0.51f);
        Assert.Equal(1f, p.X, 2);
        Assert.Equal(2f, p.Z, 2);
        Assert.True(rb.Velocity.Length() < 0.05f, $"at rest, velocity {rb.Velocity}");
    }

    [Fact]
    public void Holding_x_and_z_and_turning_drops_an_overhanging_box_straight_down_without_turning()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        f.Box("Base", new Vector3(0, 0.5f, 0), body: false);
        // The base ends at x 0.5 and this box spans 0.2 to 1.2, so it lands on a 0.3 wide strip
        // with its centre past the edge. Without the frozen rotation it would tip off.
        var box = f.Box("Falling", new Vector3(0.7f, 3f, 0.2f));
        var rb = box.GetComponent<Rigidbody>()!;
        rb.Constraints = RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotation;
        Assert.Equal(RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotation, rb.Constraints);

        float maxDrift = 0, minDot = 1;
        for (int i = 0; i < 150; i++)
        {
            f.Step();
            var p = box.Transform.Position;
            // The worst value over the whole fall is kept, so a drift that later corrects itself
            // still fails the test.
            maxDrift = MathF.Max(maxDrift, MathF.Max(MathF.Abs(p.X - 0.7f), MathF.Abs(p.Z - 0.2f)));
            // A quaternion and its negative are the same rotation, hence the absolute value; 1
            // means not turned.
            minDot = MathF.Min(minDot, MathF.Abs(Quaternion.Dot(box.Transform.Rotation, Quaternion.Identity)));
        }
        Assert.True(maxDrift < 1e-4f, $"drifted {maxDrift}");
        Assert.True(minDot > 0.99999f, $"turned (dot {minDot})");
        Assert.InRange(box.Transform.Position.Y, 1.46f, 1.51f);
    }

    /// <summary>A walker pressing into a dropped obstacle (X and Z held, no turning) cannot carry it off: frozen axes hold.</summary>
    [Theory]
    [InlineData(0f, 3f)]
    [InlineData(45f, 3f)]
    [InlineData(45f, 0.5f)]
    public void A_walker_cannot_shove_a_body_along_its_frozen_axes(float yaw, float speed)
    {
        using var f = new PhysicsFixture();
        f.Ground();
        // Its underside starts 1 cm above the ground (0.16 less half of 0.3), so it settles almost
        // where it is placed.
        var element = f.Box("DrawnElement", new Vector3(0, 0.16f, 2.2f), new Vector3(1.2f, 0.3f, 0.3f));
        element.Transform.Rotation = MathEx.Euler(new Vector3(0, yaw, 0));
        element.GetComponent<Rigidbody>()!.Constraints = RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotation;
        f.Step(50);
        // Taken after settling, so the drift below measures what the walker does and not the
        // landing.
        var rest = element.Transform.Position;
        var walker = f.Capsule("Enemy", Vector3.Zero);
        float maxDrift = 0, minY = rest.Y;
        // Enough steps for about 3.5 m at either speed, which takes the walker from z 0 past the
        // element at 2.2: at 3 m/s, 58 steps of 6 cm.
        for (int i = 0; i < (int)(3.5f / speed / PhysicsFixture.Dt); i++)
        {
            walker.Transform.Position += new Vector3(0, 0, speed * PhysicsFixture.Dt);
            f.Step();
            var p = element.Transform.Position;
            maxDrift = MathF.Max(maxDrift, MathF.Max(MathF.Abs(p.X - rest.X), MathF.Abs(p.Z - rest.Z)));
            minY = MathF.Min(minY, p.Y);
        }
        Assert.True(maxDrift < 1e-3f, $"shoved {maxDrift} m");
        // Pressed down by the walker's round foot as it passes, the element comes back up onto the ground.
        f.Step(30);
        Assert.True(MathF.Abs(element.Transform.Position.Y - rest.Y) < 0.01f, $"at {element.Transform.Position.Y}, rested at {rest.Y} (lowest {minY})");
    }

    [Fact]
    public void Kinematic_body_holds_its_place_until_released_then_falls()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var box = f.Box("Held", new Vector3(0, 4, 0), kinematic: true);
        var rb = box.GetComponent<Rigidbody>()!;
        f.Step(30);
        Assert.Equal(4f, box.Transform.Position.Y, 4);

        rb.IsKinematic = false;
        f.Step(10);
        Assert.True(box.Transform.Position.Y < 3.9f, "falls once dynamic");
        f.Step(140);
        Assert.InRange(box.Transform.Position.Y, 0.47f, 0.51f);
    }

    /// <summary>
    /// Held still, a kinematic body falls asleep after a second (50 steps); released in the very step in
    /// which it was due to fall asleep (51), it used to stay asleep in the air.
    /// </summary>
    [Theory]
    [InlineData(49)]
    [InlineData(50)]
    [InlineData(51)]
    [InlineData(52)]
    [InlineData(200)]
    public void Kinematic_body_held_still_any_time_falls_once_released(int heldSteps)
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var box = f.Box("Held", new Vector3(0, 4, 0), kinematic: true);
        var rb = box.GetComponent<Rigidbody>()!;
        // The cases lie just before, at and just after the step in which sleep sets in, and one
        // long after it, since a release may meet the body awake, dozing off or asleep.
        f.Step(heldSteps);

        rb.IsKinematic = false;
        f.Step(10);
        Assert.True(box.Transform.Position.Y < 3.9f, $"still at {box.Transform.Position.Y} (sleeping: {rb.IsSleeping})");
    }

    [Fact]
    public void A_body_released_while_it_slides_over_the_ground_stands_on_it_at_once()
    {
        // Moved by code until then (awake, on the ground): released, it must meet the ground in the
        // same step, not sink in until the broad phase happens to look at it again.
        using var f = new PhysicsFixture();
        f.Ground();
        var box = f.Box("Held", new Vector3(0, 0.5f, 0), kinematic: true);
        // Twenty small moves carry the box 0.4 m at 1 m/s and keep it awake up to the release.
        for (int i = 0; i < 20; i++)
        {
            box.Transform.Position += new Vector3(PhysicsFixture.Dt, 0, 0);
            f.Step();
        }
        box.GetComponent<Rigidbody>()!.IsKinematic = false;
        float lowest = box.Transform.Position.Y;
        for (int i = 0; i < 40; i++)
        {
            f.Step();
            // The lowest point is tracked because a box that sank and was pushed out again would
            // pass the final height check alone.
            lowest = MathF.Min(lowest, box.Transform.Position.Y);
        }
        Assert.True(lowest > 0.47f, $"sank to {lowest}");
        Assert.InRange(box.Transform.Position.Y, 0.47f, 0.51f);
    }

    [Fact]
    public void Kinematic_capsule_moved_by_its_transform_pushes_a_dynamic_box()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var box = f.Box("Crate", new Vector3(1.2f, 0.5f, 0));
        var capsule = f.Capsule("Walker", new Vector3(0, 0, 0));
        f.Step(120);
        // Makes sure the push starts against a sleeping body, so the test also covers a moved
        // kinematic body waking what it runs into.
        Assert.True(box.GetComponent<Rigidbody>()!.IsSleeping, "the crate has gone to sleep");
        for (int i = 0; i < 50; i++)
        {
            capsule.Transform.Position += new Vector3(2f * PhysicsFixture.Dt, 0, 0);
            f.Step();
        }
        // The capsule walked 2 m; the crate in its way was pushed ahead of it.
        Assert.Equal(2f, capsule.Transform.Position.X, 4);
        // Left alone, the crate would still be at 1.2. With its half width of 0.5, a centre past
        // 2.4 puts its near face beyond 1.9, close to the capsule's final centre at 2 or further.
        Assert.True(box.Transform.Position.X > 2.4f, $"crate at {box.Transform.Position.X}");
    }

    [Fact]
    public void Compound_body_loses_a_destroyed_child_and_gains_an_added_one()
    {
        using var f = new PhysicsFixture();
        var root = f.Runtime.CreateObject("Obstacle");
        root.AddComponent<Rigidbody>().IsKinematic = true;
        // Created without a body of its own, so its collider joins the nearest body above it, the
        // root's.
        var left = f.Box("Left", new Vector3(-2, 1, 0), body: false, parent: root.Transform);
        var right = f.Box("Right", new Vector3(2, 1, 0), body: false, parent: root.Transform);
        f.Step();

        Assert.Same(root.GetComponent<Rigidbody>(), right.GetComponent<BoxCollider>()!.AttachedRigidbody);
        Assert.True(Down(f, 2, out var hit));
        Assert.Same(right, hit.GameObject);

        right.Destroy();
        f.Step();
        // There is no ground in this scene, so a ray that misses the boxes hits nothing at all.
        Assert.False(Down(f, 2, out _));
        Assert.True(Down(f, -2, out hit));
        Assert.Same(left, hit.GameObject);

        var added = f.Box("Added", new Vector3(5, 1, 0), body: false, parent: root.Transform);
        // No step runs between adding the box and this ray: queries must see new colliders without
        // waiting for the simulation.
        Assert.True(Down(f, 5, out hit), "a collider added this frame is hit at once");
        Assert.Same(added, hit.GameObject);
        Assert.Equal(2, f.World.Colliders.Count);

        // Released, the two-box body falls as one.
        root.GetComponent<Rigidbody>()!.IsKinematic = false;
        f.Step(20);
        Assert.True(left.Transform.Position.Y < 0.5f && added.Transform.Position.Y < 0.5f);
        // The boxes sit 7 m apart, so even a slight tilt of the body would show as a height
        // difference.
        Assert.Equal(added.Transform.Position.Y, left.Transform.Position.Y, 3);
    }

    /// <summary>
    /// Casts from y 10 down to y -10 at the given x, with z 0, and reports the nearest hit.
    /// </summary>
    private static bool Down(PhysicsFixture f, float x, out RaycastHit hit) =>
        f.World.Raycast(new Vector3(x, 10, 0), -Vector3.UnitY, out hit, 20f);
}
