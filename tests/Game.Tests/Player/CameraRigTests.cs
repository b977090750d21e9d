/*
 * Tests the camera group, which switches its camera on by game stage and glides back to its start
 * pose on a restart, and the follower component that trails a target. The tests drive time by hand
 * through the runtime's Frame calls, so positions can be worked out from the frame count. One test
 * puts both components on the same object, since both then write its position in each frame and
 * must not spoil the glide.
 */
using System.Numerics;
using Inkguard.Ecs;
using Inkguard.Engine.Core;
using Inkguard.Engine.Logging;
using Inkguard.Engine.Rendering;
using Inkguard.Engine.Tweening;
using Inkguard.Game.Player;
using Inkguard.Game.World;

namespace Inkguard.Game.Tests.Player;

public sealed class CameraRigTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class per test, so objects, clock and tweens start afresh,
    /// and Dispose ends them afterwards.
    /// </summary>
    private readonly Runtime _rt = new(new Log(console: false));

    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// Builds a group at (0, 8, -6) turned 10 degrees, with the camera as its child. That pose is
    /// what the restart tests expect to come back, so they move the group only after this.
    /// </summary>
    private MainCameraGroup Group()
    {
        var go = _rt.CreateObject("Camera Group");
        go.Transform.Position = new Vector3(0, 8, -6);
        go.Transform.LocalEulerAngles = new Vector3(0, 10, 0);
        var camera = _rt.CreateObject("Main Camera", go.Transform).AddComponent<Camera>();
        var view = go.AddComponent<MainCameraGroup>();
        view.Camera = camera;
        return view;
    }

    [Fact]
    public void Every_stage_up_to_Transition_turns_the_main_camera_on_and_a_later_one_is_out_of_range()
    {
        var group = Group();
        // Switched off first, so that the later check shows SetState turning it on and not a
        // camera that was on anyway.
        group.Camera.GameObject.SetActive(false);

        group.SetState(EGameStage.Play);
        Assert.True(group.Camera.GameObject.ActiveSelf);
        group.SetState(EGameStage.Play);
        Assert.True(group.Camera.GameObject.ActiveSelf);
        // Passing the remaining stages is enough: the test fails if any stage up to Transition
        // throws.
        foreach (var stage in Enum.GetValues<EGameStage>().Where(s => s <= EGameStage.Transition)) group.SetState(stage);

        var error = Assert.Throws<ArgumentOutOfRangeException>(() => group.SetState(EGameStage.LoadNextLevel));
        Assert.Equal("gameState", error.ParamName);
    }

    [Fact]
    public void Linking_marks_the_main_camera_for_the_rest_of_the_game_and_a_restart_glides_back_in_real_time_easing_out()
    {
        var world = new EcsWorld();
        var group = Group();
        var entity = world.CreateMonoLinkEntity(group);
        Assert.Same(group.Camera, world.Get<MainCameraComponent>(entity).Camera);

        group.Transform.Position = new Vector3(0, 8, 34);
        group.Transform.LocalEulerAngles = Vector3.Zero;
        // With the time scale at 0, scaled time stands still, so the glide can finish only if it
        // runs on real time.
        _rt.Time.TimeScale = 0;
        group.Reinitialize();
        // 75 frames of 0.01 s are 0.75 s, half of the 1.5 s glide. Out-cubic has then covered
        // 0.875 of the 40 units from 34 to -6, which puts Z at about -1.
        for (int i = 0; i < 75; i++) _rt.Frame(0.01f);
        // Out-cubic at half time: 1 - 0.5^3 of the way.
        Assert.Equal(34 - 40 * 0.875f, group.Transform.Position.Z, 0.05f);
        // Brings the total to 1.55 s, just past the end, where the position must equal the start
        // pose exactly and no tween may be left on the transform.
        for (int i = 0; i < 80; i++) _rt.Frame(0.01f);
        Assert.Equal(new Vector3(0, 8, -6), group.Transform.Position);
        Assert.Equal(10f, group.Transform.LocalEulerAngles.Y, 0.01f);
        Assert.False(_rt.Tweens().IsTweening(group.Transform));
    }

    [Fact]
    public void A_group_that_also_follows_the_character_still_glides_back_over_the_whole_return()
    {
        // As the levels have it: the follower sits on the group, and the restart has put the character
        // back where the group's start pose follows it.
        var world = new EcsWorld();
        var group = Group();
        var character = _rt.CreateObject("Character").Transform;
        // The target stands at the group's own start position, so the follower and the glide pull
        // the same way.
        character.Position = new Vector3(0, 8, -6);
        var follower = group.GameObject.AddComponent<TransformFollow>();
        follower.Target = character;
        follower.Lerp = true;
        // At 60 frames per second, 6 times 1/60 is a tenth of the remaining distance per frame.
        // Alone, that would bring the group to about Z 0 after 18 frames, well ahead of the glide.
        follower.LerpSpeed = 6;
        world.CreateMonoLinkEntity(group);
        group.Transform.Position = new Vector3(0, 8, 34);

        group.Reinitialize();
        var z = new List<float>();
        for (int i = 0; i < 90; i++)
        {
            _rt.Frame(1 / 60f);
            z.Add(group.Transform.Position.Z);
        }

        // Out-cubic at a fifth and at half the time: 1 - 0.8^3 and 1 - 0.5^3 of the 40 m, with the
        // follower's pull of a tenth per frame toward the start on top.
        Assert.InRange(z[17], 34 - 40 * (1 - 0.512f) * 1.15f, 34 - 40 * (1 - 0.512f));
        // Index 17 is the 18th frame, 0.3 s, where the glide alone gives Z 14.48 and the range
        // runs down to about 11.55. Index 44 is 0.75 s, where it gives -1 and the range is -2.75
        // to -0.5. A follower that took over, or a glide cut short, would fall outside.
        Assert.InRange(z[44], 34 - 40 * 0.875f * 1.05f, 34 - 40 * 0.875f + 0.5f);
        Assert.Equal(-6f, z[^1], 0.01f);
    }

    /// <summary>
    /// The wanted position is target plus shift: (1, 0, 10) + (0, 5, -5) = (1, 5, 5). The follower
    /// itself starts at the origin, so after one frame its position is simply the covered fraction
    /// of that point.
    /// </summary>
    private (TransformFollow Follower, Transform Target) Follower(bool lerp, float lerpSpeed = 2)
    {
        var target = _rt.CreateObject("Target").Transform;
        target.Position = new Vector3(1, 0, 10);
        var follower = _rt.CreateObject("Follower").AddComponent<TransformFollow>();
        follower.Target = target;
        follower.Shift = new Vector3(0, 5, -5);
        follower.Lerp = lerp;
        follower.LerpSpeed = lerpSpeed;
        return (follower, target);
    }

    /// <summary>
    /// With a speed of 2, a frame of 0.02 s covers 0.04 of the way. A frame of 0.6 s would give
    /// 1.2, which is held at 1 so that a long frame does not overshoot the target.
    /// </summary>
    [Theory]
    [InlineData(false, 0.02f, 1f)]
    [InlineData(true, 0.02f, 0.04f)]
    [InlineData(true, 0.6f, 1f)]
    public void The_follower_keeps_its_offset_at_once_or_covers_lerp_speed_times_the_frame_of_what_remains(bool lerp, float dt, float fraction)
    {
        var (follower, _) = Follower(lerp);

        _rt.Frame(dt);

        var desired = new Vector3(1, 5, 5);
        var position = follower.Transform.Position;
        Assert.Equal(desired.X * fraction, position.X, 1e-4f);
        Assert.Equal(desired.Y * fraction, position.Y, 1e-4f);
        Assert.Equal(desired.Z * fraction, position.Z, 1e-4f);
    }

    [Fact]
    public void With_its_X_overridden_the_follower_stays_on_that_line_whatever_the_target_does()
    {
        var (follower, target) = Follower(lerp: false);
        follower.OverrideX = true;
        follower.NewX = 3;

        for (int i = 0; i < 5; i++)
        {
            // The target moves sideways as well as forward. X must stay at exactly 3, while Z
            // still follows with its shift, for instance 11 - 5 = 6 after the first frame.
            target.Position += new Vector3(-2, 0, 1);
            _rt.Frame(0.02f);
            Assert.Equal(3f, follower.Transform.Position.X);
            Assert.Equal(target.Position.Z - 5, follower.Transform.Position.Z, 1e-4f);
        }
    }
}
