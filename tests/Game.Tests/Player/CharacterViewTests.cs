/*
 * Tests the character views: how calls such as OnDeath, OnDance and OnRun set animator parameters,
 * how the player leans into turns, restarts and shows damage, and how a hand is pinned to a
 * target. Make builds an object with an animator and the wanted view, and Seconds advances the
 * runtime in fixed frames. Calls on a view set parameters at once, while leans, delays, effects
 * and hand placement need frames to pass before they can be checked.
 */
using System.Numerics;
using Inkguard.Ecs;
using Inkguard.Engine.Animation;
using Inkguard.Engine.Core;
using Inkguard.Engine.Logging;
using Inkguard.Engine.Navigation;
using Inkguard.Game.Player;
using Inkguard.Game.World;

namespace Inkguard.Game.Tests.Player;

public sealed class CharacterViewTests : IDisposable
{
    private readonly Runtime _rt = new(new Log(console: false));

    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// Exists to open the inherited run index to the tests, which have no other way to set it.
    /// </summary>
    private sealed class Humanoid : HumanoidView
    {
        public int RunIndex { set => _runIndex = value; }
    }

    /// <summary>
    /// The view gets its animator by hand here. Object and view type share a name, and the object
    /// starts without children, which the effect test relies on when it counts them.
    /// </summary>
    private T Make<T>() where T : HumanoidView, new()
    {
        var go = _rt.CreateObject(typeof(T).Name);
        var animator = go.AddComponent<Animator>();
        animator.Controller = "Humanoid";
        var view = go.AddComponent<T>();
        view.Animator = animator;
        return view;
    }

    private void Seconds(float seconds, float dt = 0.02f)
    {
        // The quotient is rounded before the cast, because a float result slightly under a whole
        // number would otherwise lose a frame. With the default step, 0.1 s is 5 frames and 0.14 s
        // is 7.
        for (int i = 0; i < (int)MathF.Round(seconds / dt); i++) _rt.Frame(dt);
    }

    [Fact]
    public void Death_fixes_its_speed_only_the_first_time_and_always_sets_blend_and_trigger()
    {
        var view = Make<Humanoid>();
        var animator = view.Animator;

        view.OnDeath();
        Assert.Equal(1.5f, animator.GetFloat(HumanoidView.DeathSpeed));
        Assert.True(animator.GetBool(HumanoidView.Death));

        // Changes all three parameters so that the second OnDeath shows what it rewrites: the
        // blend returns to 0 and the trigger is set again, while the speed stays at 0.25.
        animator.SetFloat(HumanoidView.DeathSpeed, 0.25f);
        animator.SetFloat(HumanoidView.BlendDeathIndex, 2);
        animator.ResetTrigger(HumanoidView.Death);
        view.OnDeath();
        Assert.Equal(0.25f, animator.GetFloat(HumanoidView.DeathSpeed));
        Assert.Equal(0f, animator.GetFloat(HumanoidView.BlendDeathIndex));
        Assert.True(animator.GetBool(HumanoidView.Death));
    }

    [Fact]
    public void A_dance_already_playing_is_not_triggered_again_and_from_another_state_a_new_one_is_picked()
    {
        var view = Make<Humanoid>();
        var animator = view.Animator;

        view.OnDance();
        float picked = animator.GetFloat(HumanoidView.BlendDanceIndex);
        // The pick varies, so the test checks its range and that it is a whole number, which
        // selects one dance and not a mix of two.
        Assert.InRange(picked, 0, 3);
        Assert.Equal(picked, MathF.Round(picked));
        Assert.True(animator.GetBool(HumanoidView.Dance));
        // Gives the animator time to enter the Dance state and use up the trigger; the second call
        // depends on both.
        Seconds(0.6f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Dance"));

        // 9 lies outside the 0 to 3 that a pick can give, so finding it unchanged proves that no
        // new dance was chosen.
        animator.SetFloat(HumanoidView.BlendDanceIndex, 9);
        view.OnDance();
        Assert.Equal(9f, animator.GetFloat(HumanoidView.BlendDanceIndex));
        Assert.False(animator.GetBool(HumanoidView.Dance));
    }

    /// <summary>
    /// An index of -1 counts as unset and lets OnRun put the blend back to 0. With 2 the blend
    /// keeps its 1, so a run style chosen elsewhere is not overwritten.
    /// </summary>
    [Theory]
    [InlineData(-1, 0f)]
    [InlineData(2, 1f)]
    public void Running_resets_the_run_blend_only_while_the_run_index_is_unset(int runIndex, float blendAfter)
    {
        var view = Make<Humanoid>();
        view.RunIndex = runIndex;
        view.Animator.SetFloat(HumanoidView.BlendRunIndex, 1);
        view.Animator.SetBool(HumanoidView.IsWalk, true);

        view.OnRun();

        Assert.Equal(blendAfter, view.Animator.GetFloat(HumanoidView.BlendRunIndex));
        Assert.True(view.Animator.GetBool(HumanoidView.IsRun));
        Assert.False(view.Animator.GetBool(HumanoidView.IsWalk));
        Assert.False(view.Animator.GetBool(HumanoidView.IsSneak));
    }

    [Fact]
    public void A_turn_holds_the_lean_for_a_fifth_of_a_second_then_it_comes_back_at_the_same_rate()
    {
        var view = Make<PlayerView>();
        var part = _rt.CreateObject("Torso", view.Transform).Transform;
        part.LocalEulerAngles = new Vector3(10, 0, 0);
        view.SideMoveRotateViews.Add(part);
        // Speed 5 times the maximum of 20 degrees makes 100 degrees per second, or 2 degrees per
        // frame of 0.02 s: 10 degrees after 0.1 s and the full 20 after 0.2 s.
        view.TurnSpeed = 5;
        view.MaxTurnAngle = 20;

        view.OnTurn(0.5f);
        Seconds(0.1f);
        Assert.Equal(10f, part.LocalEulerAngles.Y, 0.01f);
        Seconds(0.1f);
        Assert.Equal(20f, part.LocalEulerAngles.Y, 0.01f);
        // One frame of slack for where the hold ends.
        Seconds(0.1f);
        // At 0.3 s the lean has been going back for about 0.1 s. One frame is worth 2 degrees,
        // hence the range of 10 to 12, and the 7 frames that follow are enough to bring either end
        // to 0.
        Assert.InRange(part.LocalEulerAngles.Y, 10f - 0.01f, 12f + 0.01f);
        Seconds(0.14f);
        Assert.Equal(0f, part.LocalEulerAngles.Y, 0.01f);
        // The lean touches Y alone; the part's own tilt of 10 degrees about X must survive it.
        Assert.Equal(10f, part.LocalEulerAngles.X, 0.01f);

        view.OnTurn(-3);
        Seconds(0.1f);
        // Ten degrees to the other side reads as 350, as angles are reported from 0 to 360. An
        // input of -3 leans at the same rate as 0.5 did, so the size of the input does not speed
        // it up.
        Assert.Equal(350f, part.LocalEulerAngles.Y, 0.01f);
    }

    [Fact]
    public void A_restart_puts_the_character_back_at_its_start_with_full_hit_points_and_its_agent_back_after_a_tenth_of_a_second()
    {
        var world = new EcsWorld();
        var view = Make<PlayerView>();
        view.NavMeshAgent = view.GameObject.AddComponent<NavAgent>();
        view.StartHP = 3;
        // The pose has to be set before linking: nothing else runs between this line and the move
        // away, so the link is where the start pose is taken.
        view.Transform.SetPositionAndRotation(new Vector3(1, 0, 2), MathEx.Euler(0, 30, 0));
        var entity = world.CreateMonoLinkEntity(view);
        Assert.Equal(3, world.Get<PlayerComponent>(entity).HP);

        view.Transform.SetPositionAndRotation(new Vector3(4, 0, 40), Quaternion.Identity);
        // Get returns a reference, so this sets the hit points in the world itself. Together with
        // the death component and the disabled agent it gives the restart something to undo.
        world.Get<PlayerComponent>(entity).HP = 0;
        world.Add<DeathComponent>(entity);
        view.OnDeath();
        Assert.False(view.NavMeshAgent.Enabled);

        view.Reinitialize();
        Assert.Equal(new Vector3(1, 0, 2), view.Transform.Position);
        // Rotations are compared by the angle between them, which tolerates rounding in the
        // quaternion's parts.
        Assert.True(MathEx.Angle(MathEx.Euler(0, 30, 0), view.Transform.Rotation) < 0.01f);
        Assert.Equal(3, world.Get<PlayerComponent>(entity).HP);
        Assert.False(world.Has<DeathComponent>(entity));
        Assert.False(view.Animator.GetBool(HumanoidView.IsRun));

        // Four frames, 0.08 s, are still inside the delay, and two more make 0.12 s, past it.
        // Checking on both sides avoids depending on which frame lands on exactly 0.1 s.
        Seconds(0.08f);
        Assert.False(view.NavMeshAgent.Enabled);
        Seconds(0.04f);
        Assert.True(view.NavMeshAgent.Enabled);
        Assert.False(view.NavMeshAgent.HasPath);
    }

    [Fact]
    public void Each_hurt_makes_its_own_effect_that_goes_five_seconds_after_it_came()
    {
        // The content has to be registered with the runtime before GetTemplate can supply the
        // effect.
        Engine.Scenes.ContentLibrary.UseContent(_rt);
        var view = Make<PlayerView>();
        view.Transform.Position = new Vector3(2, 0, 5);
        view.DamageEffectPrefab = _rt.Module<Engine.Scenes.ContentLibrary>().GetTemplate("BeamEffect");

        view.OnDamage();
        Seconds(3f);
        view.OnDamage();
        // Effects are made as children of the character, so the child count is the number still
        // alive.
        Assert.Equal(2, view.Transform.ChildCount);
        Assert.Equal(new Vector3(2, 0, 5), view.Transform.GetChild(0).Position);

        // The first effect is now 5.1 s old and gone, the second 2.1 s. Three seconds later the
        // second reaches 5.1 s as well, so a new hurt neither extends nor cuts short an earlier
        // effect.
        Seconds(2.1f);
        Assert.Equal(1, view.Transform.ChildCount);
        Seconds(3f);
        Assert.Equal(0, view.Transform.ChildCount);
    }

    [Fact]
    public void The_left_hand_is_pinned_to_its_target_on_the_base_layer_and_left_alone_without_a_target()
    {
        var view = Make<Humanoid>();
        var hands = view.GameObject.AddComponent<IKHandsPlacement>();
        hands.animator = view.Animator;
        // A frame without a target must leave the weight at 0, so the animation keeps control of
        // the hand.
        _rt.Frame(0.02f);
        Assert.Equal(0f, view.Animator.GetIKPositionWeight(AvatarIKGoal.LeftHand));

        var target = _rt.CreateObject("Rail").Transform;
        target.Position = new Vector3(0.4f, 1.2f, 0.5f);
        hands.targetPosLeft = target;
        // The hand is placed while a frame runs, so the new target shows in the animator only
        // after this call.
        _rt.Frame(0.02f);

        Assert.Equal(1f, view.Animator.GetIKPositionWeight(AvatarIKGoal.LeftHand));
        Assert.Equal(target.Position, view.Animator.GetIKPosition(AvatarIKGoal.LeftHand));
        Assert.Equal(0f, view.Animator.GetIKPositionWeight(AvatarIKGoal.RightHand));
    }
}
