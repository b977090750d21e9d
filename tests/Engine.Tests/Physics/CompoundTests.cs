/*
 * Checks bodies built from several child colliders: how they fall and report contacts, where their
 * mass lies and which body owns which collider. A collider belongs to the nearest enabled
 * Rigidbody at or above it in the hierarchy, and the tests change that hierarchy, the bodies and
 * the colliders between steps and look at the outcome. EventProbe components record the collision
 * events that the contact tests read afterwards.
 */
using System.Numerics;
using Inkguard.Engine.Core;
using Inkguard.Engine.Physics;

namespace Inkguard.Engine.Tests.Physics;

public class CompoundTests
{
    [Fact]
    public void Obstacle_drawn_under_a_kinematic_root_drops_straight_onto_an_enemy_and_feels_it_below()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var plane = f.Runtime.CreateObject("DrawPlane");
        plane.Transform.Position = new Vector3(0, 4, 0);
        var enemy = f.Capsule("Enemy", new Vector3(1.1f, 0, 0));

        // While drawing: a kinematic root under the plane, elements laid one per frame without colliders.
        var root = f.Runtime.CreateObject("Obstacle");
        var rb = root.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.Constraints = RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotation;
        // Keeping the world pose matters here: the plane is 4 up, and the root must not jump by
        // that much when it is attached.
        root.Transform.SetParent(plane.Transform, worldPositionStays: true);
        var elements = new List<GameObject>();
        for (int i = 0; i < 6; i++)
        {
            // Positions are given in world space. Centres run from x -1.5 to 1.5, which puts
            // element 4 at 0.9, over the enemy at 1.1.
            var e = f.Box("DrawnElement", new Vector3(-1.5f + i * 0.6f, 3.5f, 0), new Vector3(0.6f, 0.3f, 0.3f), body: false, parent: root.Transform);
            e.Transform.Rotation = MathEx.Euler(new Vector3(0, i * 7, 0));
            // Switched off before the first step, so the unfinished obstacle cannot touch
            // anything.
            e.GetComponent<BoxCollider>()!.Enabled = false;
            elements.Add(e);
            f.Step();
        }
        var rootProbe = root.AddComponent<EventProbe>();
        // Element 4 is the one above the enemy, so it is the child expected to receive the
        // contact.
        var elementProbe = elements[4].AddComponent<EventProbe>();
        f.Step(10);
        Assert.Equal(3.5f, elements[0].Transform.Position.Y, 4);
        // The elements still hang under the body, but disabled colliders must not be in the world.
        Assert.DoesNotContain(f.World.Colliders, c => c.AttachedRigidbody == rb);

        // Release: colliders on, body dynamic, root off the plane.
        foreach (var e in elements) e.GetComponent<BoxCollider>()!.Enabled = true;
        rb.IsKinematic = false;
        root.Transform.SetParent(null, worldPositionStays: true);
        // Read after the root has left the plane, so a shift caused by reparenting does not count
        // as drift; the height checks cover the fall.
        var startX = elements.Select(e => e.Transform.Position.X).ToArray();
        f.Step(60);

        Assert.Equal(6, f.World.Colliders.Count(c => c.AttachedRigidbody == rb));
        for (int i = 0; i < elements.Count; i++)
        {
            Assert.Equal(startX[i], elements[i].Transform.Position.X, 3);
            Assert.Equal(0f, elements[i].Transform.Position.Z, 3);
        }
        // It came down on the enemy's head and rests there, level.
        Assert.All(elements, e => Assert.InRange(e.Transform.Position.Y, 2.1f, 2.2f));

        // The probe also records other contacts, so the enters are narrowed to the enemy.
        var hits = rootProbe.Enters.Where(c => c.GameObject == enemy).ToList();
        // Needed because the check after it passes on an empty list.
        Assert.NotEmpty(hits);
        // A normal with Y of at least 0.75 leans no more than about 41 degrees from straight up,
        // so the obstacle sees the enemy as below it.
        Assert.All(hits, c => Assert.True(c.GetContact(0).Normal.Y >= 0.75f, $"normal {c.GetContact(0).Normal}"));
        // The child hears of the hit although the body is on the root, and ThisCollider names the
        // child's own collider.
        Assert.Contains(elementProbe.Enters, c => c.GameObject == enemy && c.ThisCollider.GameObject == elements[4]);

        // The crushed enemy's collider goes off; the obstacle drops on to the ground.
        enemy.GetComponent<CapsuleCollider>()!.Enabled = false;
        f.Step(60);
        // Lying on the ground, an element 0.3 high has its centre at 0.15.
        Assert.All(elements, e => Assert.InRange(e.Transform.Position.Y, 0.1f, 0.2f));
        Assert.Equal(0f, elements[5].Transform.Position.Z, 3);
    }

    [Fact]
    public void Overlapping_colliders_of_one_body_never_touch_each_other()
    {
        using var f = new PhysicsFixture();
        var chain = f.Runtime.CreateObject("Chain");
        // High up with nothing else in the scene, so a contact pair could come only from the
        // chain's own blocks.
        chain.Transform.Position = new Vector3(0, 20, 0);
        var rb = chain.AddComponent<Rigidbody>();
        rb.Constraints = RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotation;
        // Blocks laid 0.5 apart but 0.6 long, as a drawn stroke lays them: neighbours overlap.
        for (int i = 0; i < 8; i++) f.Box($"Block{i}", new Vector3(i * 0.5f, 20, 0), new Vector3(0.6f, 0.8f, 0.5f), body: false, parent: chain.Transform);
        var probe = chain.AddComponent<EventProbe>();

        f.Step(20);

        // Counted in the world as well as through the probe, so a pair that raised no event would
        // still be noticed.
        Assert.Equal(0, f.World.ContactPairCount);
        Assert.Empty(probe.Enters);
        Assert.True(MathEx.Angle(Quaternion.Identity, chain.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void A_compound_turns_about_its_real_centre_of_mass()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        f.Box("Ledge", new Vector3(0, 1, 0), new Vector3(1, 2, 1), body: false);
        // The plank's origin sits on its first element, above the ledge; the other three overhang.
        var plank = f.Runtime.CreateObject("Plank");
        plank.Transform.Position = new Vector3(0, 2.3f, 0);
        plank.AddComponent<Rigidbody>();
        // Equal parts at x 0, 1, 2 and 3 put the centre of mass at 1.5, well past the ledge's edge
        // at 0.5. If the mass were taken to sit at the root's origin, the plank would stay
        // balanced.
        for (int i = 0; i < 4; i++) f.Box($"Part{i}", new Vector3(i, 2.3f, 0), new Vector3(1, 0.5f, 0.5f), body: false, parent: plank.Transform);

        f.Step(150);

        // Resting on the ledge, the origin would be near 2.25; below 1.5 it must have come off.
        Assert.True(plank.Transform.Position.Y < 1.5f, $"the plank tips off the ledge (origin at {plank.Transform.Position})");
    }

    /// <summary>
    /// A body added above colliders takes them (but not those of a body nested under it); one taken away
    /// leaves them to the body above, or to stand on their own. Colliders elsewhere keep their owners.
    /// </summary>
    [Fact]
    public void A_body_added_or_removed_above_colliders_takes_or_leaves_them()
    {
        using var f = new PhysicsFixture();
        var other = f.Box("Other", new Vector3(9, 1, 0), body: false);
        var crate = f.Box("Crate", new Vector3(-9, 1, 0));
        var root = f.Runtime.CreateObject("Root");
        var part = f.Box("Part", new Vector3(0, 1, 0), body: false, parent: root.Transform);
        // Has no body at first, so ownership has to pass through it to the root.
        var holder = f.Runtime.CreateObject("Holder", root.Transform);
        var inner = f.Box("Inner", new Vector3(2, 1, 0), body: false, parent: holder.Transform);
        var nested = f.Box("Nested", new Vector3(4, 1, 0), parent: holder.Transform);
        f.Step();
        Collider C(GameObject go) => go.GetComponent<BoxCollider>()!;
        Assert.Null(C(part).AttachedRigidbody);
        Assert.Null(C(inner).AttachedRigidbody);

        // Takes over both existing colliders, the direct child and the one below the holder, while
        // the nested box keeps its own body.
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        f.Step();
        Assert.Same(body, C(part).AttachedRigidbody);
        Assert.Same(body, C(inner).AttachedRigidbody);
        Assert.Same(nested.GetComponent<Rigidbody>(), C(nested).AttachedRigidbody);
        // These two lie outside the root's hierarchy and must not be touched by the change.
        Assert.Null(C(other).AttachedRigidbody);
        Assert.Same(crate.GetComponent<Rigidbody>(), C(crate).AttachedRigidbody);

        // Closer to the inner box than the root's body, so it takes that collider over while the
        // part stays with the root.
        var middle = holder.AddComponent<Rigidbody>();
        middle.IsKinematic = true;
        f.Step();
        Assert.Same(body, C(part).AttachedRigidbody);
        Assert.Same(middle, C(inner).AttachedRigidbody);

        // Disabling stands for removal here: the inner box goes back to the next body above.
        middle.Enabled = false;
        f.Step();
        Assert.Same(body, C(inner).AttachedRigidbody);
        body.Enabled = false;
        f.Step();
        Assert.Null(C(part).AttachedRigidbody);
        Assert.Null(C(inner).AttachedRigidbody);
        // Losing the last body must not drop the colliders: they stay in the world with no body
        // attached.
        Assert.True(C(part).InWorld && C(inner).InWorld);
        Assert.Same(nested.GetComponent<Rigidbody>(), C(nested).AttachedRigidbody);
        // A ray confirms that the freed collider is really at its place, not merely listed.
        Assert.True(f.World.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit, 20f) && hit.GameObject == part, "the part is hit where it stands");
    }
}
