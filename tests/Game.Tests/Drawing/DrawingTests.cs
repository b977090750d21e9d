/*
 * Drives DrawObjectsSystem through whole runtime frames on a DrawingFixture level and checks
 * strokes from the first touch to the block at rest on the road. A test moves the pointer with
 * PointAt or Lift, each of which runs one frame, then reads the result from the fixture's
 * Obstacles, Stroke and Draw. The number and order of those calls therefore matter: a hit recorded
 * in one frame lays its element in the next. A held stroke is a child of the drawing plane and
 * loses that parent when it drops, so the tests take a null Parent to mean dropped.
 */
using System.Numerics;
using Inkguard.Engine.Core;
using Inkguard.Engine.Physics;
using Inkguard.Game.Drawing;
using Inkguard.Game.World;

namespace Inkguard.Game.Tests.Drawing;

/// <summary>Strokes on a level built in code, drawn with scripted pointer input through the real loop.</summary>
public class DrawingTests
{
    /// <summary>
    /// Drops the height so that directions can be compared on the ground plane. The result is not
    /// normalised again, so it keeps unit length only for a vector that was already level.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    [Fact]
    public void A_tap_makes_one_element_at_the_touched_point_that_drops_on_the_next_frame_and_comes_to_rest_on_the_road()
    {
        using var f = new DrawingFixture();
        f.Play();

        f.PointAt(1, 8);
        var obstacle = Assert.Single(f.Obstacles);
        var element = Assert.Single(obstacle.Elements);
        Assert.True(Vector3.Distance(new Vector3(1, DrawingFixture.PlaneHeight, 8), element.Transform.Position) < 0.01f, $"{element.Transform.Position} {f.Stroke.CurrentPosition}");
        var body = obstacle.GetComponent<Rigidbody>()!;
        Assert.True(body.IsKinematic);
        // With X, Z and all rotation frozen the body can only move vertically, which is why the
        // resting checks below expect the same X and Z and no tilt.
        Assert.Equal(RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotation, body.Constraints);
        Assert.Same(f.Plane!.Transform, obstacle.Transform.Parent);
        // The collider stays off while the stroke hangs from the plane and comes on with the drop.
        // The navigation obstacle stays off longer, so the two are checked separately.
        Assert.False(element.Collider!.Enabled);
        Assert.False(element.NavMeshObstacle!.Enabled);
        Assert.Equal(EDrawPlaneStage.InDraw, f.Stroke.PlaneStage);

        f.Lift();
        Assert.False(body.IsKinematic);
        Assert.Null(obstacle.Transform.Parent);
        Assert.True(element.Collider.Enabled);
        Assert.False(element.NavMeshObstacle.Enabled);
        Assert.Equal(EDrawPlaneStage.Wait, f.Stroke.PlaneStage);
        Assert.Null(f.Draw.RootObject);

        f.Frames(12); // 0.2 s: the navigation obstacle follows 0.15 s after the drop
        Assert.True(element.NavMeshObstacle.Enabled);
        // One and a half seconds more for the block's centre to fall 2.6 m, from the plane at 3 to
        // its rest at 0.4.
        f.Frames(90);
        var rest = element.Transform.Position;
        Assert.Equal(0.4f, rest.Y, 1);                 // half its height above the road
        Assert.Equal(1f, rest.X, 2);                   // straight down
        Assert.Equal(8f, rest.Z, 2);
        Assert.True(MathEx.Angle(Quaternion.Identity, element.Transform.Rotation) < 0.1f);
        Assert.Single(f.Obstacles);
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// Slow drags lay elements about the spacing apart; fast ones one a frame, each centred between the last
    /// anchor and the hit the frame before, turned so that its right axis runs along the drag.
    /// </summary>
    [Theory]
    [InlineData(0.12f, 12)]
    [InlineData(0.23f, 13)]
    [InlineData(1.5f, 8)]
    [InlineData(4f, 4)]
    public void Elements_follow_the_drag_at_least_the_spacing_apart_and_never_more_than_one_a_frame(float step, int frames)
    {
        using var f = new DrawingFixture();
        f.Play();
        var hits = new List<Vector3>();
        for (int i = 0; i <= frames; i++)
        {
            // Starting at -8 keeps even the longest drag, 4 steps of 4 m ending at 8, on the
            // plane, which reaches from -10 to 10. Running off it would drop the stroke.
            float x = -8 + i * step;
            hits.Add(new Vector3(x, DrawingFixture.PlaneHeight, 10));
            f.PointAt(x, 10);
        }
        var obstacle = Assert.Single(f.Obstacles);
        var laid = obstacle.Elements.Select(e => e.Transform.Position).ToList();
        // The first at the touch; then one each time the drag recorded the frame before reached 0.5.
        var expected = new List<Vector3> { hits[0] };
        var anchor = hits[0];
        // Stops before the last hit, which no later frame has turned into an element. With a step
        // of 0.12 the spacing is first reached at hit 5 (0.6), then at hit 10 (1.2), so 3 elements
        // are expected from 13 hits.
        for (int i = 1; i < frames; i++)
        {
            // The small tolerance keeps rounding in the positions from deciding whether a drag of
            // just about 0.5 counts.
            if (Vector3.Distance(hits[i], anchor) < 0.5f - 1e-4f) continue;
            expected.Add((anchor + hits[i]) * 0.5f);
            // The next distance is measured from the hit itself, not from the midpoint where the
            // element was laid.
            anchor = hits[i];
        }
        Assert.True(expected.Count == laid.Count, $"{expected.Count} expected, {laid.Count} laid: {string.Join(" ", laid.Select(p => p.X.ToString("F2")))}");
        for (int i = 0; i < laid.Count; i++) Assert.True(Vector3.Distance(expected[i], laid[i]) < 0.02f, $"element {i}: {laid[i]} vs {expected[i]}");
        if (step >= 0.5f) Assert.Equal(frames, laid.Count); // one a frame, the last hit still waiting for the next frame
        // The first element is skipped because it is laid at the touch, before the drag has any
        // direction to turn it along.
        foreach (var e in obstacle.Elements.Skip(1)) Assert.True(Vector3.Distance(Vector3.UnitX, e.Transform.Right) < 0.01f);
        // The length grows only when an element is laid: at a step of 0.12 the pointer travels
        // 1.44 but the stroke counts 1.2. The drag is straight, so the distance between its ends
        // equals the sum of its parts.
        Assert.Equal(Vector3.Distance(hits[0], anchor), f.Stroke.Lenght, 2);
    }

    [Fact]
    public void Each_element_after_the_first_turns_about_its_up_axis_within_the_template_range()
    {
        using var f = new DrawingFixture(randomTurn: 30);
        f.Play();
        // Each diagonal step is about 0.99 long, above the spacing of 0.5, so every hit but the
        // last gives an element and there are eleven turned ones to check.
        for (int i = 0; i <= 12; i++) f.PointAt(-4 + i * 0.7f, 6 + i * 0.7f);
        var elements = Assert.Single(f.Obstacles).Elements;
        Assert.True(MathEx.Angle(Quaternion.Identity, elements[0].Transform.Rotation) < 0.01f);
        var along = Vector3.Normalize(new Vector3(1, 0, 1));
        var turns = elements.Skip(1).Select(e =>
        {
            Assert.True(Vector3.Distance(Vector3.UnitY, e.Transform.Up) < 1e-3f);
            // The up axis was just found to be vertical, so the flattened right axis is still
            // close to unit length and the dot product is the cosine of the turn. The clamp stops
            // rounding from pushing it past 1, where Acos returns NaN.
            float angle = MathF.Acos(Math.Clamp(Vector3.Dot(Flat(e.Transform.Right), along), -1, 1)) * 180 / MathF.PI;
            Assert.True(angle <= 30.01f, $"turned {angle}°");
            return angle;
        }).ToList();
        // The range check alone would also pass if no element turned at all. The fixture seeds the
        // random source, so the turns do not vary by chance from run to run.
        Assert.Contains(turns, a => a > 1);
    }

    [Fact]
    public void A_stroke_that_spends_its_budget_drops_while_held_and_nothing_new_starts_until_the_button_is_lifted()
    {
        using var f = new DrawingFixture(maxDrawSumDistance: 2f);
        f.Play();
        // The counted length goes 0.6, 1.2, 1.8, 2.4 and passes the budget of 2 at the fourth
        // drag. The loop holds the button for a few frames beyond that, and these must add no
        // element.
        for (int i = 0; i <= 8; i++) f.PointAt(-3 + i * 0.6f, 10);
        var first = Assert.Single(f.Obstacles);
        Assert.Null(first.Transform.Parent);                       // dropped with the button still down
        Assert.False(first.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.Equal(5, first.Elements.Count);                     // the first, then four drags of 0.6 reach 2
        Assert.True(f.Draw.IsTapLock);

        for (int i = 0; i < 6; i++) f.PointAt(2 + i * 0.5f, 12);
        Assert.Single(f.Obstacles);

        f.Lift();
        Assert.False(f.Draw.IsTapLock);
        f.PointAt(-2, 14);
        Assert.Equal(2, f.Obstacles.Count);
    }

    [Fact]
    public void Leaving_the_plane_drops_the_stroke_and_a_touch_that_slides_onto_the_plane_starts_one()
    {
        using var f = new DrawingFixture();
        f.Play();
        f.PointOffPlane();
        f.PointOffPlane();
        Assert.Empty(f.Obstacles);
        // The lock is set when a stroke drops under a held button. Here no stroke existed, so the
        // same touch may still start one when it reaches the plane.
        Assert.False(f.Draw.IsTapLock);                             // nothing was being drawn

        f.PointAt(0, 10);
        f.PointAt(1, 10);
        var stroke = Assert.Single(f.Obstacles);
        Assert.NotNull(stroke.Transform.Parent);

        f.PointOffPlane();
        Assert.Null(stroke.Transform.Parent);
        Assert.True(f.Draw.IsTapLock);
        f.PointAt(2, 10);                                          // back on the plane, same touch
        Assert.Single(f.Obstacles);
    }

    [Fact]
    public void A_pointer_lost_by_the_window_while_drawing_drops_the_stroke_as_a_lift_would()
    {
        using var f = new DrawingFixture();
        f.Play();
        f.PointAt(0, 10);
        f.PointAt(1, 10);
        var stroke = Assert.Single(f.Obstacles);

        f.Runtime.Input.SetPointer(f.ScreenOf(2, 10), true);
        // Cancelled before the frame runs, so the loop never sees the move to x = 2 as a held
        // pointer.
        f.Runtime.Input.CancelPointer();
        f.Frame();
        Assert.Null(stroke.Transform.Parent);

        f.PointAt(3, 10);                                          // still physically held: no new stroke
        Assert.Single(f.Obstacles);
        f.Lift();
        f.PointAt(3, 10);
        Assert.Equal(2, f.Obstacles.Count);
    }

    [Fact]
    public void Every_release_asks_every_living_enemy_to_re_plan_half_a_second_later()
    {
        using var f = new DrawingFixture();
        var near = f.Enemy(new Vector3(-6, 0, 25));
        var far = f.Enemy(new Vector3(6, 0, 25));
        var dead = f.Enemy(new Vector3(0, 0, 28));
        f.World.Add<DeathComponent>(dead.Entity);
        // This enemy already waits on a shorter timer, so the release has to replace an existing
        // request with 0.5 as well as add one where there was none.
        f.World.Add<UpdatePathRequestComponent>(far.Entity).Timer = 0.1f;
        f.Play();

        f.PointAt(0, 5);
        Assert.False(f.World.Has<UpdatePathRequestComponent>(near.Entity));
        f.Lift();                                                  // a one-element obstacle
        foreach (var enemy in new[] { near, far })
        {
            Assert.Equal(0.5f, f.World.Get<UpdatePathRequestComponent>(enemy.Entity).Timer);
            Assert.Equal(0f, f.World.Get<EnemyComponent>(enemy.Entity).TimeSinceLastPathUpdate);
        }
        Assert.False(f.World.Has<UpdatePathRequestComponent>(dead.Entity));
        Assert.Equal(1f, f.World.Get<EnemyComponent>(dead.Entity).TimeSinceLastPathUpdate);
    }

    [Fact]
    public void Outside_play_nothing_is_drawn_nor_dropped()
    {
        using var f = new DrawingFixture();
        f.PointAt(0, 10);
        f.PointAt(2, 10);
        Assert.Empty(f.Obstacles);

        f.Lift();                                                  // (a press held into play draws nothing)
        f.Play();
        f.PointAt(0, 10);
        f.PointAt(2, 10);
        f.Stages.ChangeStage(EGameStage.GameOver, 0);
        var before = f.Stroke;
        // The button goes up and is pressed again elsewhere after the game is over; neither may
        // drop the open stroke or lengthen it.
        f.Lift();
        f.PointAt(4, 12);
        var stroke = Assert.Single(f.Obstacles);
        Assert.NotNull(stroke.Transform.Parent);                    // still held in the air, unchanged
        Assert.Equal(before.Lenght, f.Stroke.Lenght);
        Assert.Equal(EDrawPlaneStage.InDraw, f.Stroke.PlaneStage);
    }

    /// <summary>
    /// The tap that starts (or restarts) play is taken on its press, so play begins with the button
    /// still down over the road: that press draws nothing until it is lifted; a press made in play draws.
    /// </summary>
    [Fact]
    public void The_press_that_started_play_draws_nothing_until_it_is_lifted()
    {
        using var f = new DrawingFixture();
        f.PointAt(0, 10);                                          // the menu's tap, pressed before play
        // The stage is changed directly because the fixture's Play also runs a frame. Below, that
        // frame would pass with the button up, and the press would no longer fall in play's first
        // frame.
        f.Stages.ChangeStage(EGameStage.Play, 0);
        f.PointAt(0, 10);
        f.PointAt(2, 10);
        f.Lift();
        f.Frame();
        Assert.Empty(f.Obstacles);

        f.Stages.ChangeStage(EGameStage.GameOver, 0);
        f.Frame();
        f.Stages.ChangeStage(EGameStage.Play, 0);                  // the press that restarts, in play's first frame
        f.PointAt(0, 10);
        f.PointAt(2, 10);
        f.Lift();
        Assert.Empty(f.Obstacles);

        // This press begins after play has run some frames and the button was lifted, so it draws.
        // It shows that the presses before it were refused for their timing and not because
        // drawing had stopped working.
        f.PointAt(0, 10);
        f.Lift();
        Assert.Single(f.Obstacles);
    }

    [Fact]
    public void A_stroke_held_when_play_stopped_and_removed_by_a_restart_is_forgotten_when_play_resumes()
    {
        using var f = new DrawingFixture();
        f.Play();
        f.PointAt(0, 10);
        f.PointAt(1, 10);
        var held = Assert.Single(f.Obstacles);
        f.Stages.ChangeStage(EGameStage.GameOver, 0);
        f.PointAt(2, 10);
        held.Reinitialize();                                       // the restart's reset
        f.Frame();
        Assert.Empty(f.Obstacles);

        // The button has been down since the first stroke. That press was made in play, so it may
        // draw again on resuming, unlike a press that starts play. The new stroke must begin at x
        // = 3 and keep nothing of the removed one.
        f.Stages.ChangeStage(EGameStage.Play, 0);
        f.PointAt(3, 10);
        f.PointAt(4, 10);
        f.PointAt(5, 10);
        var fresh = Assert.Single(f.Obstacles);                    // a new stroke from where the pointer is now
        Assert.True(Vector3.Distance(new Vector3(3, DrawingFixture.PlaneHeight, 10), fresh.Elements[0].Transform.Position) < 0.01f);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void A_restart_removes_a_dropped_obstacle_with_the_next_destroy_step()
    {
        using var f = new DrawingFixture();
        f.Play();
        f.PointAt(0, 10);
        f.Lift();
        var obstacle = Assert.Single(f.Obstacles);
        obstacle.Reinitialize();
        // A second reset before the destroy step must do no harm: the obstacle still goes away
        // once, in the next frame.
        obstacle.Reinitialize();
        f.Frame();
        Assert.Empty(f.Obstacles);
        Assert.True(obstacle.IsDestroyed);
    }

    [Fact]
    public void The_ink_meter_empties_as_the_stroke_grows_and_is_full_again_once_it_drops()
    {
        using var f = new DrawingFixture(maxDrawSumDistance: 4f);
        var meter = AddInkMeter(f);
        f.Play();
        Assert.False(meter.IsShown);
        f.PointAt(-4, 10);
        Assert.True(meter.IsShown);
        Assert.Equal(1f, meter.Shown);
        // The five moves leave the last hit waiting, so about 2 of the 4 m are counted and the
        // meter stands near 0.5. The range check makes sure that the meter really moved, which the
        // formula alone would not show.
        for (int i = 1; i <= 5; i++) f.PointAt(-4 + i * 0.5f, 10);
        Assert.Equal(1f - f.Stroke.Lenght / 4f, meter.Shown, 3);
        Assert.InRange(meter.Shown, 0.2f, 0.6f);
        f.PointOffPlane();                                            // dropped, button still held
        Assert.True(meter.IsShown);
        Assert.Equal(1f, meter.Shown);
        f.Lift();
        Assert.False(meter.IsShown);
    }

    [Fact]
    public void Frames_of_a_held_stroke_that_lay_nothing_and_idle_frames_allocate_nothing()
    {
        using var f = new DrawingFixture();
        AddInkMeter(f);
        f.Enemy(new Vector3(4, 0, 20));
        f.Play();
        f.PointAt(0, 10);
        // A move of 0.2 stays under the spacing, so the stroke is held without laying an element.
        // The 30 frames after it let things settle before allocations are measured.
        f.PointAt(0.2f, 10);
        f.Frames(30);
        Assert.Equal(0, Inkguard.Tests.Shared.Allocations.InSteadyState(() => f.Frames(20)));
        f.Lift();
        // Two seconds cover the fall, the navigation obstacle's 0.15 s delay and the enemy's
        // re-plan after 0.5 s, so that the measured frames are idle ones.
        f.Frames(120);
        Assert.Equal(0, Inkguard.Tests.Shared.Allocations.InSteadyState(() => f.Frames(20)));
    }

    private static InkMeterView AddInkMeter(DrawingFixture f)
    {
        var meter = f.Scene.CreateObject("InkMeter").AddComponent<InkMeterView>();
        // The bar is a child, so hiding it leaves the object that carries the view active. It
        // starts hidden, as the tests expect no meter before a touch.
        meter.Group = f.Scene.CreateObject("Bar", meter.Transform);
        meter.Fill = f.Scene.CreateObject("Fill", meter.Group.Transform).AddComponent<Engine.UI.RectTransform>();
        meter.Group.SetActive(false);
        f.Plane!.InkMeter = meter;
        return meter;
    }
}
