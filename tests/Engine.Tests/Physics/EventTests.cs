/*
 * Steps small physics scenes and checks which trigger and collision events reach which objects,
 * how often and in what order. Each test builds its scene with PhysicsFixture, puts an EventProbe
 * on the objects it watches, moves things by writing their transforms and then steps, because
 * events are delivered during a step. Many expectations are exact counts per step, so changing a
 * distance, a speed or a number of steps changes the expected numbers too. The last two tests
 * listen through R3 streams instead of probes.
 */
using System.Numerics;
using Inkguard.Engine.Core;
using Inkguard.Engine.Physics;
using R3;

namespace Inkguard.Engine.Tests.Physics;

public class EventTests
{
    [Fact]
    public void Box_landing_on_kinematic_capsule_gets_a_normal_from_below_and_the_capsule_one_from_above()
    {
        // The capsule's top is at y = 2 and the box's underside starts at y = 3, so the box falls
        // 1 m before the first contact.
        using var f = new PhysicsFixture();
        var capsule = f.Capsule("Enemy", Vector3.Zero);
        var capsuleProbe = capsule.AddComponent<EventProbe>();
        // Like a drawn obstacle: it drops straight down without turning, so it stays on the round top.
        var box = f.Box("Obstacle", new Vector3(0.1f, 3.5f, 0));
        box.GetComponent<Rigidbody>()!.Constraints = RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotation;
        var boxProbe = box.AddComponent<EventProbe>();

        f.Step(60);

        // The count is checked with Assert.True so that a failure prints the first events with
        // their step numbers and where the box ended.
        Assert.True(boxProbe.Enters.Count == 1, string.Join(", ", boxProbe.Events.Zip(boxProbe.Steps).Take(12)) + $"box {box.Transform.Position}");
        var onBox = boxProbe.Enters[0];
        Assert.Same(capsule, onBox.GameObject);
        Assert.True(onBox.ContactCount > 0);
        // A contact's normal points towards the object that receives the event: up for the box,
        // down for the capsule below it. The same contact is therefore seen with opposite signs on
        // the two sides.
        Assert.True(onBox.GetContact(0).Normal.Y >= 0.75f, $"box normal {onBox.GetContact(0).Normal}");
        Assert.Equal(box.GetComponent<BoxCollider>(), onBox.ThisCollider);

        var onCapsule = Assert.Single(capsuleProbe.Enters);
        Assert.Same(box, onCapsule.GameObject);
        Assert.True(onCapsule.GetContact(0).Normal.Y <= -0.75f, $"capsule normal {onCapsule.GetContact(0).Normal}");
        // The capsule stands on y = 0 and is 2 m tall, so the touching point must lie within 0.1
        // of its top.
        Assert.InRange(onCapsule.GetContact(0).Point.Y, 1.9f, 2.1f);

        // Resting on the capsule the pair stays in touch every step.
        int stays = boxProbe.Count("CollisionStay");
        f.Step(5);
        Assert.True(stays + 5 == boxProbe.Count("CollisionStay"), string.Join(", ", boxProbe.Events) + $" box at {box.Transform.Position} sleeping {box.GetComponent<Rigidbody>()!.IsSleeping}");
        Assert.Equal(stays + 5, boxProbe.Count("CollisionStay"));
        Assert.Equal(0, boxProbe.Count("CollisionExit"));

        // Taken away, the capsule ends the contact once on each side.
        capsule.Transform.Position += new Vector3(3, 0, 0);
        f.Step(3);
        Assert.Equal(1, boxProbe.Count("CollisionExit"));
        Assert.Equal(1, capsuleProbe.Count("CollisionExit"));
    }

    /// <summary>
    /// A walker shoving a crate (a drawn element: turned, or held upright on the ground: X and Z held, no turning) moves it more
    /// than a contact may drift within one step; the contacts the step solved still count as touching.
    /// </summary>
    [Theory]
    [InlineData(0f, RigidbodyConstraints.None)]
    [InlineData(45f, RigidbodyConstraints.None)]
    [InlineData(45f, RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotation)]
    public void A_walker_shoving_a_crate_feels_it_every_step_and_the_crate_keeps_the_ground(float yaw, RigidbodyConstraints constraints)
    {
        using var f = new PhysicsFixture();
        f.Ground();
        // The half height is 0.15, so the crate starts 0.01 above the ground. The 50 steps below
        // let it settle before the walker exists.
        var crate = f.Box("DrawnElement", new Vector3(0, 0.16f, 2.2f), new Vector3(1.2f, 0.3f, 0.3f));
        crate.Transform.Rotation = MathEx.Euler(new Vector3(0, yaw, 0));
        crate.GetComponent<Rigidbody>()!.Constraints = constraints;
        var crateProbe = crate.AddComponent<EventProbe>();
        f.Step(50);
        var walker = f.Capsule("Enemy", Vector3.Zero);
        var walkerProbe = walker.AddComponent<EventProbe>();
        int firstTouch = -1;
        for (int i = 0; i < 40; i++)
        {
            // At 3 m/s a step covers 0.06 m. Unturned, the crate's near face is at z = 2.05 and
            // the capsule's front starts at 0.5, so the gap of 1.55 m closes in about 26 steps,
            // leaving the rest for shoving.
            walker.Transform.Position += new Vector3(0, 0, 3f * PhysicsFixture.Dt);
            f.Step();
            // Keeps the index of the step that brought the walker's first event; later steps leave
            // it alone.
            if (firstTouch < 0 && walkerProbe.Events.Count > 0) firstTouch = i;
        }

        Assert.True(firstTouch is >= 0 and < 30, $"first touch at step {firstTouch}");
        Assert.Equal(1, walkerProbe.Count("CollisionEnter"));
        // The step that raises the enter raises a stay as well, so steps firstTouch to 39 each
        // count. A first touch at step 25 gives 40 - 25 = 15 stays.
        Assert.Equal(40 - firstTouch, walkerProbe.Count("CollisionStay"));
        Assert.Equal(0, walkerProbe.Count("CollisionExit"));
        // The shove must not lift the crate or lose its ground contact: one enter from settling,
        // no exit, and no second enter.
        Assert.DoesNotContain("CollisionExit Ground", crateProbe.Events);
        Assert.Single(crateProbe.Events, e => e == "CollisionEnter Ground");
    }

    [Fact]
    public void Kinematic_capsule_walking_through_a_static_trigger_raises_one_enter_and_one_exit_on_both_sides()
    {
        using var f = new PhysicsFixture();
        // The trigger fills z 4.5 to 5.5. With the walker's radius of 0.5 they overlap while the
        // walker is between z = 4 and z = 6.
        var saw = f.Box("Saw", new Vector3(0, 1, 5), new Vector3(2, 2, 1), body: false);
        saw.GetComponent<BoxCollider>()!.IsTrigger = true;
        var sawProbe = saw.AddComponent<EventProbe>();
        var walker = f.Capsule("Walker", Vector3.Zero);
        var walkerProbe = walker.AddComponent<EventProbe>();
        // A static collider inside the static trigger raises nothing: neither side has a body.
        var postProbe = f.Box("Post", new Vector3(0, 1, 5), new Vector3(0.2f, 2, 0.2f), body: false).AddComponent<EventProbe>();

        for (int i = 0; i < 100; i++)
        {
            walker.Transform.Position += new Vector3(0, 0, 0.1f);
            f.Step();
            // After step 48 the walker is at z = 49 × 0.1 = 4.9, well inside, so the enter has
            // come and the exit has not. The loop ends at z = 10, far beyond the trigger.
            if (i == 48) Assert.Equal(new[] { "TriggerEnter Walker" }, sawProbe.Events);
        }

        Assert.Equal(new[] { "TriggerEnter Walker", "TriggerExit Walker" }, sawProbe.Events);
        Assert.Equal(new[] { "TriggerEnter Saw", "TriggerExit Saw" }, walkerProbe.Events);
        Assert.Empty(postProbe.Events);
    }

    [Fact]
    public void Events_reach_the_collider_object_and_the_body_object_of_a_compound()
    {
        using var f = new PhysicsFixture();
        var finish = f.Box("Finish", new Vector3(0, 1, 0), new Vector3(4, 2, 4), body: false);
        finish.GetComponent<BoxCollider>()!.IsTrigger = true;
        // The root carries the body without a collider and the child carries the collider without
        // a body. One overlap must then be reported on both objects.
        var character = f.Runtime.CreateObject("Character");
        character.Transform.Position = new Vector3(0, 0, -6);
        character.AddComponent<Rigidbody>().IsKinematic = true;
        var rootProbe = character.AddComponent<EventProbe>();
        var part = f.Box("Hitbox", new Vector3(0, 1, -6), body: false, parent: character.Transform);
        var partProbe = part.AddComponent<EventProbe>();

        // This step runs with the hitbox outside: its front is at z = -5.5 and the zone begins at
        // z = -2. The move that follows carries the child along with its parent to z = -0.5.
        f.Step();
        character.Transform.Position = new Vector3(0, 0, -0.5f);
        f.Step();

        Assert.Equal(new[] { "TriggerEnter Finish" }, rootProbe.Events);
        Assert.Equal(new[] { "TriggerEnter Finish" }, partProbe.Events);
    }

    /// <summary>
    /// The ways the test below takes one side of the contact out of the simulation.
    /// </summary>
    public enum Silence { ColliderDisabled, ObjectInactive, TriggerDisabled }

    [Theory]
    [InlineData(Silence.ColliderDisabled)]
    [InlineData(Silence.ObjectInactive)]
    [InlineData(Silence.TriggerDisabled)]
    public void Disabled_collider_or_inactive_object_reports_nothing(Silence how)
    {
        using var f = new PhysicsFixture();
        var zone = f.Box("Zone", new Vector3(0, 1, 0), new Vector3(3, 2, 3), body: false);
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        var zoneProbe = zone.AddComponent<EventProbe>();
        var ground = f.Ground();
        var groundProbe = ground.AddComponent<EventProbe>();
        var box = f.Box("Crate", new Vector3(0, 2, 0));
        var boxProbe = box.AddComponent<EventProbe>();
        switch (how)
        {
            case Silence.ColliderDisabled: box.GetComponent<BoxCollider>()!.Enabled = false; break;
            case Silence.ObjectInactive: box.SetActive(false); break;
            // Zone and ground both go, so the crate falls with nothing to meet. Its own probe must
            // then name neither of them.
            case Silence.TriggerDisabled: zone.GetComponent<BoxCollider>()!.Enabled = false; ground.GetComponent<BoxCollider>()!.Enabled = false; break;
        }

        f.Step(60);

        Assert.Empty(zoneProbe.Events);
        Assert.Empty(groundProbe.Events);
        if (how != Silence.TriggerDisabled) Assert.Empty(boxProbe.Events);
        else Assert.DoesNotContain(boxProbe.Events, e => e.Contains("Zone") || e.Contains("Ground"));
        // A disabled collider, or one on an inactive object, leaves the world's list instead of
        // being skipped there.
        Assert.DoesNotContain(f.World.Colliders, c => !c.IsActiveAndEnabled);
        // Of the three colliders, disabling zone and ground leaves the crate alone; the other
        // cases remove the crate and leave two.
        Assert.Equal(how == Silence.TriggerDisabled ? 1 : 2, f.World.Colliders.Count);
    }

    [Fact]
    public void Disabling_a_collider_mid_overlap_ends_it_silently_and_enabling_it_enters_again()
    {
        using var f = new PhysicsFixture();
        var zone = f.Box("Zone", new Vector3(0, 1, 0), new Vector3(3, 2, 3), body: false);
        var trigger = zone.GetComponent<BoxCollider>()!;
        trigger.IsTrigger = true;
        var probe = zone.AddComponent<EventProbe>();
        f.Capsule("Walker", Vector3.Zero);
        // The walker stands inside the zone from the start, so these steps bring the first enter.
        f.Step(2);
        trigger.Enabled = false;
        f.Step(2);
        trigger.Enabled = true;
        f.Step(2);
        // No exit stands between the two enters. Disabling forgets the pair without reporting it,
        // so enabling makes the same overlap count as new.
        Assert.Equal(new[] { "TriggerEnter Walker", "TriggerEnter Walker" }, probe.Events);
    }

    [Fact]
    public void Destroying_objects_from_a_handler_is_safe_and_silences_them()
    {
        using var f = new PhysicsFixture();
        var saw = f.Box("Saw", new Vector3(0, 1, 0), new Vector3(4, 2, 1), body: false);
        saw.GetComponent<BoxCollider>()!.IsTrigger = true;
        var sawProbe = saw.AddComponent<EventProbe>();
        // Both walkers wait 3 m short of the saw and are moved into it together, so both overlaps
        // are found in the same step.
        var a = f.Capsule("A", new Vector3(-1, 0, -3));
        var b = f.Capsule("B", new Vector3(1, 0, -3));
        var aProbe = a.AddComponent<EventProbe>();
        var bProbe = b.AddComponent<EventProbe>();
        // The saw kills whatever enters first and breaks doing it.
        sawProbe.OnEvent = (kind, other) =>
        {
            // The handler runs while the step is still delivering events. Both objects are still
            // due to be named in others, the partner's side of this pair and the second walker's
            // pair, and those must be dropped.
            other.GameObject.Destroy();
            saw.Destroy();
        };
        f.Step();
        a.Transform.Position = new Vector3(-1, 0, 0);
        b.Transform.Position = new Vector3(1, 0, 0);
        f.Step(3);

        // Which walker is reported first is not part of the rule, so the test reads it from the
        // saw's single event and names the other the survivor.
        var victim = Assert.Single(sawProbe.Events) == "TriggerEnter A" ? a : b;
        var survivor = victim == a ? b : a;
        // Even the victim hears nothing, because the saw was told first and had destroyed both by
        // the time the walker's turn came.
        Assert.Empty(aProbe.Events);
        Assert.Empty(bProbe.Events);
        Assert.True(victim.IsDestroyed && saw.IsDestroyed && !survivor.IsDestroyed);
        Assert.Empty(f.Capture.Errors);
        // The survivor still stands where the saw was; further steps must not bring it a late
        // enter or exit.
        f.Step(3);
        Assert.Empty(survivor.GetComponent<EventProbe>()!.Events);
    }

    [Fact]
    public void Streams_carry_the_events_and_complete_when_the_object_is_destroyed()
    {
        using var f = new PhysicsFixture();
        var finish = f.Box("Finish", new Vector3(0, 1, 5), new Vector3(4, 2, 1), body: false);
        finish.GetComponent<BoxCollider>()!.IsTrigger = true;
        f.Ground();
        var box = f.Box("Crate", new Vector3(0, 2, 0));

        var entered = new List<string>();
        bool completed = false;
        // The second delegate is R3's completion callback, which here is how the test learns that
        // the object's destruction ended the stream.
        finish.OnTriggerEnterAsObservable().Subscribe(c => entered.Add(c.Name), _ => completed = true);
        var landed = new List<float>();
        // Asked for on the collider, while the stay stream below is asked for on the object; both
        // must carry the crate's contact with the ground.
        box.GetComponent<BoxCollider>()!.OnCollisionEnterAsObservable().Subscribe(c => landed.Add(c.GetContact(0).Normal.Y));
        int stays = 0;
        box.OnCollisionStayAsObservable().Subscribe(_ => stays++);

        var walker = f.Capsule("Walker", new Vector3(0, 0, 3));
        f.Step(60);
        walker.Transform.Position = new Vector3(0, 0, 5);
        f.Step(2);

        Assert.Equal(new[] { "Walker" }, entered);
        Assert.True(landed.Count == 1 && landed[0] >= 0.75f, string.Join(",", landed));
        // 62 steps have run, but the crate spends the first of them falling 1.5 m, so this is a
        // lower bound and not an exact count.
        Assert.True(stays > 30);

        finish.Destroy();
        // Destruction is finished within a frame, so completion is checked after one more step.
        f.Step();
        Assert.True(completed);
    }

    /// <summary>Kinds no stream was asked for are not delivered; asking later, while touching, brings them from the next step.</summary>
    [Fact]
    public void A_stream_asked_for_while_touching_carries_the_events_from_then_on()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var box = f.Box("Crate", new Vector3(0, 2, 0));
        int enters = 0;
        // Stay and exit are left unasked for here, so that contact is already under way when their
        // streams are first requested.
        box.OnCollisionEnterAsObservable().Subscribe(_ => enters++);
        f.Step(60);
        Assert.Equal(1, enters);

        int stays = 0, exits = 0;
        box.OnCollisionStayAsObservable().Subscribe(_ => stays++);
        box.OnCollisionExitAsObservable().Subscribe(_ => exits++);
        f.Step(5);
        // Five steps after subscribing give five stays: the contact need not begin again for the
        // new stream to hear of it.
        Assert.Equal(5, stays);
        box.Transform.Position = new Vector3(0, 5, 0);
        // Three steps are 0.06 s, enough to report the lost contact and too short for the crate to
        // fall back to the ground.
        f.Step(3);
        Assert.Equal(1, exits);
    }
}
