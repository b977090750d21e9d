/*
 * Tests how an animator moves between states: by trigger, bool and int conditions, by exit time,
 * and by direct Play and cross-fade calls. Nearly all of them run the fixture's standard
 * controller, set a parameter, step frames of 0.02 s and read the current state, its normalized
 * time or the arm's pose. Others cover variant choice, speed scaling, disabling and the rest poses
 * of several figures that share one controller.
 */
using System.Numerics;
using Inkguard.Engine.Animation;
using Inkguard.Engine.Core;

namespace Inkguard.Engine.Tests.Animation;

public class AnimatorStateMachineTests
{
    [Fact]
    public void Trigger_fires_its_transition_once_and_is_consumed()
    {
        using var f = new AnimatorFixture();
        f.Frames(2);
        Assert.Equal("Idle", f.State);

        f.Animator.SetTrigger("OnHit");
        // Idle has no transition to Hit of its own; the any-state transition takes it there within
        // a single frame.
        f.Frames(1);
        Assert.Equal("Hit", f.State);
        Assert.False(f.Animator.GetBool("OnHit"));      // consumed by the transition

        // Hit plays its 0.5 s, leaves at its exit time, and the spent trigger does not bring it back.
        f.Frames(30);
        Assert.Equal("Idle", f.State);

        // A trigger set while its state plays restarts it (the transition may lead to its own state).
        f.Animator.SetTrigger("OnHit");
        // Five frames bring Hit to about 0.1 s of its 0.5 s, a normalized time near 0.2. A value
        // below 0.1 after the second trigger can therefore only come from a restart.
        f.Frames(5);
        f.Animator.SetTrigger("OnHit");
        f.Frames(1);
        Assert.Equal("Hit", f.State);
        Assert.True(f.Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime < 0.1f);
    }

    [Fact]
    public void Bool_condition_holds_a_state_until_it_changes()
    {
        using var f = new AnimatorFixture();
        f.Animator.SetBool("IsRun", true);
        f.Frames(1);
        Assert.Equal("Run", f.State);
        f.Frames(100);
        Assert.Equal("Run", f.State);                    // looping, held by the bool
        // Normalized time counts finished loops too: 100 frames are 2 s, or about 4 rounds of a
        // 0.5 s clip.
        Assert.True(f.Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime > 3);

        f.Animator.SetBool("IsRun", false);
        f.Frames(1);
        Assert.True(f.Animator.IsInTransition(0));       // 0.1 s blend back
        Assert.Equal("Idle", f.Animator.GetNextAnimatorStateInfo(0).Name);
        // The blend lasts 0.1 s, which is five frames; six more leave room for rounding.
        f.Frames(6);
        Assert.False(f.Animator.IsInTransition(0));
        Assert.Equal("Idle", f.State);
    }

    [Fact]
    public void Int_condition_and_unknown_names()
    {
        using var f = new AnimatorFixture();
        // Busy has no clip and leaves only when Mode equals 2, so a Mode of 1 must keep it there.
        f.Animator.Play("Busy");
        f.Animator.SetInteger("Mode", 1);
        f.Frames(3);
        Assert.Equal("Busy", f.State);
        f.Animator.SetInteger("Mode", 2);
        f.Frames(1);
        Assert.Equal("Idle", f.State);

        // An unknown parameter is reported once however often it is set, which keeps a call made
        // every frame from flooding the log. An unknown state is logged as well, and the current
        // state stays as it was.
        f.Animator.SetBool("NoSuchThing", true);
        f.Animator.SetBool("NoSuchThing", true);
        f.Animator.Play("Nowhere");
        Assert.Equal("Idle", f.State);
        Assert.Single(f.Lines, l => l.Message.Contains("no parameter \"NoSuchThing\""));
        Assert.Contains(f.Lines, l => l.Message.Contains("no state \"Nowhere\""));
    }

    [Fact]
    public void Cross_fade_with_time_zero_switches_at_once()
    {
        using var f = new AnimatorFixture();
        f.Frames(1);
        f.Animator.CrossFadeInFixedTime("Wave", 0);
        // Read before any frame has run: a zero-length fade takes effect inside the call itself.
        var info = f.Animator.GetCurrentAnimatorStateInfo(0);
        Assert.Equal("Wave", info.Name);
        Assert.True(info.IsName("Wave"));
        Assert.True(info.IsName("Base Layer.Wave"));
        Assert.Equal(Animator.StringToHash("Wave"), info.ShortNameHash);
        Assert.False(f.Animator.IsInTransition(0));

        // A longer cross-fade blends: half way through, the arm is half way between the two poses.
        f.Animator.SetBool("IsRun", true);
        // IsRun has to be true here, or Run's own "!IsRun" transition would lead to Idle and
        // disturb the blend.
        f.Animator.Play("Run");
        f.Frames(1);
        f.Animator.CrossFadeInFixedTime("Wave", 0.2f, 0, fixedTimeOffset: 1f);   // Wave at its end: 90°
        f.Frames(5);
        Assert.Equal("Run", f.State);
        Assert.Equal("Wave", f.Animator.GetNextAnimatorStateInfo(0).Name);
        // After 0.1 s of the 0.2 s fade the weights are about equal. Run leaves the arm's rotation
        // at its rest of 0° and Wave holds 90°, so the result lies near 45°.
        Assert.InRange(f.Arm.LocalEulerAngles.Z, 40, 50);
        f.Frames(5);
        Assert.Equal("Wave", f.State);
    }

    [Fact]
    public void Has_state_answers_by_name_hash()
    {
        using var f = new AnimatorFixture();
        Assert.True(f.Animator.HasState(0, Animator.StringToHash("Wave")));
        Assert.True(f.Animator.HasState(0, Animator.StringToHash("Base Layer.Hit")));
        Assert.False(f.Animator.HasState(0, Animator.StringToHash("Cat")));
        // The controller has a single layer, so index 1 is out of range; the answer is false and
        // not an exception.
        Assert.False(f.Animator.HasState(1, Animator.StringToHash("Wave")));
        Assert.Equal(0, f.Animator.GetLayerIndex("Base Layer"));
        Assert.Equal("Base Layer", f.Animator.GetLayerName(0));
    }

    /// <summary>
    /// Run_A puts the arm at x = 1 and Run_B at x = 2, so the arm's position tells which clip was
    /// picked. 0.4 still gives the first variant.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 2f)]
    [InlineData(0.4f, 1f)]
    [InlineData(7f, 2f)]     // past the last variant: the last one
    public void Variant_is_chosen_by_its_float_parameter(float pick, float expectedX)
    {
        using var f = new AnimatorFixture();
        f.Animator.SetFloat("Pick", pick);
        f.Animator.SetBool(Animator.StringToHash("IsRun"), true);
        f.Frames(2);
        Assert.Equal(expectedX, f.Arm.LocalPosition.X, 4);
    }

    [Fact]
    public void Speed_parameter_and_animator_speed_scale_state_time()
    {
        using var f = new AnimatorFixture();
        f.Animator.SetBool("IsRun", true);
        // Play enters Run at time zero, so all 25 frames count towards its clip. IsRun holds the
        // state meanwhile.
        f.Animator.Play("Run");
        f.Animator.SetFloat("Speed", 2);
        f.Animator.Speed = 0.5f;
        f.Frames(25);                                      // 0.5 s at 2 × 0.5 = one run clip length
        Assert.Equal(1f, f.Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
    }

    [Fact]
    public void Disabled_animator_stands_still()
    {
        using var f = new AnimatorFixture();
        f.Animator.SetBool("IsRun", true);
        f.Frames(5);
        float before = f.Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime;
        f.Animator.Enabled = false;
        f.Frames(5);
        // Exact equality is meant: a disabled animator must not advance its time at all.
        Assert.Equal(before, f.Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime);
        f.Animator.Enabled = true;
        f.Frames(1);
        // Time continues from where it stopped. A restart would give about 0.04 after one frame,
        // well below the value from before.
        Assert.True(f.Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime > before);
    }

    [Fact]
    public void Figures_on_one_controller_each_come_back_to_their_own_rest_pose()
    {
        using var f = new AnimatorFixture();
        var controller = f.Animator.RuntimeController!;
        // Builds another figure on the shared controller and returns its arm. The arm is placed
        // before the controller is assigned, because binding takes the rest pose at that moment.
        Transform Figure(string name, Vector3 armAt)
        {
            var figure = f.Runtime.CreateObject(name);
            var arm = f.Runtime.CreateObject("Arm", figure.Transform).Transform;
            arm.LocalPosition = armAt;
            figure.AddComponent<Animator>().RuntimeController = controller;
            return arm;
        }
        var raised = Figure("Raised", new Vector3(0, 3, 0));
        var twin = Figure("Twin", Vector3.Zero);

        foreach (var animator in new[] { f.Animator, raised.Parent!.GameObject.GetComponent<Animator>()!, twin.Parent!.GameObject.GetComponent<Animator>()! })
            animator.SetBool("IsRun", true);
        f.Frames(3);
        Assert.Equal(new Vector3(1, 0, 0), raised.LocalPosition);   // the run clip moves every arm alike
        foreach (var animator in new[] { f.Animator, raised.Parent!.GameObject.GetComponent<Animator>()!, twin.Parent!.GameObject.GetComponent<Animator>()! })
            animator.SetBool("IsRun", false);
        // 0.2 s is enough to finish the 0.1 s blend back to Idle, whose clip keys only the
        // rotation.
        f.Frames(10);
        // Back at rest, the position nothing animates now is each arm's own again.
        Assert.Equal(new Vector3(0, 3, 0), raised.LocalPosition);
        // Had the rest pose been kept on the shared controller, this arm would come back to
        // another figure's position.
        Assert.Equal(Vector3.Zero, twin.LocalPosition);
        Assert.Equal(Vector3.Zero, f.Arm.LocalPosition);
    }
}
