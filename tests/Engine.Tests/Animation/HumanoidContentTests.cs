/*
 * Runs the animators of the real content folder through a full runtime, so a broken controller,
 * template or pose shows up here. The constructor loads the content and captures the log; tests
 * instantiate a template or build a small object tree, set the parameters, and step time with
 * Seconds or single frames. They then read state names, bone positions and active flags. The
 * limits on positions are loose on purpose: they describe how a pose should look and leave room
 * for retuning the keys.
 */
using System.Numerics;
using Inkguard.Engine.Animation;
using Inkguard.Engine.Core;
using Inkguard.Engine.Logging;
using Inkguard.Engine.Scenes;

namespace Inkguard.Engine.Tests.Animation;

/// <summary>The humanoid, effect and choice animators of the content folder, driven as the game drives them.</summary>
public sealed class HumanoidContentTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly Runtime _rt;
    private readonly List<LogLine> _lines = new();

    public HumanoidContentTests()
    {
        var log = new Log(console: false);
        log.AddSink(_lines.Add);
        _rt = new Runtime(log);
        ContentLibrary.UseContent(_rt);
    }

    public void Dispose() => _rt.Dispose();

    private ContentLibrary Content => _rt.Module<ContentLibrary>();

    /// <summary>
    /// Runs whole frames until the summed time reaches the given length, so it can overshoot by
    /// about a frame. Zero runs none.
    /// </summary>
    private void Seconds(float seconds)
    {
        for (float t = 0; t < seconds; t += Dt) _rt.Frame(Dt);
    }

    /// <summary>
    /// Creates a fresh figure from a template that must carry an Animator on its root object.
    /// </summary>
    private (GameObject Figure, Animator Animator) Humanoid(string template = "Humanoid")
    {
        var figure = Content.Instantiate(template);
        return (figure, figure.GetComponent<Animator>()!);
    }

    /// <summary>
    /// The path runs from below the figure's root. A missing bone gives null here and fails where
    /// the caller uses it, so renaming a bone in the template breaks these tests.
    /// </summary>
    private static Transform Bone(GameObject figure, string path) => figure.Transform.Find(path)!;

    [Fact]
    public void Every_controller_file_reads_and_the_humanoid_has_the_parameters_the_game_sets()
    {
        var library = _rt.Module<AnimatorControllerLibrary>();
        var names = library.FileNames.ToList();
        Assert.Contains("Humanoid", names);
        Assert.Contains("Beam", names);
        // There is nothing to assert: a file passes when Get returns without throwing.
        foreach (var name in names) library.Get(name);

        var humanoid = library.Get("Humanoid");
        string[] bools = ["IsRun", "IsWalk", "IsSneak", "Sitting"];
        string[] floats = ["Speed", "Walk_Speed", "Death_Speed", "Blend_Run_Index", "Blend_Idle_Index", "Blend_Idle_Type_Index", "Blend_Death_Index",
            "Blend_Attack_Index", "Blend_Hit_Index", "Blend_Dance_Index", "Blend_Fear_Index", "Blend_Fall_Index"];
        string[] triggers = ["OnAttack", "OnHit", "OnDance", "OnDeath", "OnFear", "OnFall", "OnJoy", "Restart", "SpinOnHead"];
        foreach (var (list, type) in new[] { (bools, AnimatorParameterType.Bool), (floats, AnimatorParameterType.Float), (triggers, AnimatorParameterType.Trigger) })
            foreach (var name in list)
            {
                // FindParameter gives an index, negative when the name is unknown. The type is
                // checked as well, since a bool declared as a trigger would pass a check by name
                // alone.
                int i = humanoid.FindParameter(AnimatorHash.Of(name));
                Assert.True(i >= 0, $"no parameter {name}");
                Assert.Equal(type, humanoid.Parameters[i].Type);
            }

        var layer = humanoid.Layers[0];
        Assert.Equal("Base Layer", layer.Name);
        // Expects the state to exist: a negative index from FindState would throw here before any
        // count is compared.
        int Variants(string state) => layer.States[layer.FindState(AnimatorHash.Of(state))].Clips.Length;
        Assert.Equal(8, Variants("Attack"));
        Assert.Equal(6, Variants("Hit"));
        Assert.Equal(7, Variants("Fall"));
        Assert.Equal(4, Variants("Dance"));
        // These states need only a minimum number of variants, so more can be added without
        // touching the test. The four counts above are exact.
        Assert.True(Variants("Run") >= 2 && Variants("Death") >= 2 && Variants("Fear") >= 1);
        foreach (var state in new[] { "Idle", "Walk", "Sneak", "Joy", "SpinOnHead", "Sit" }) Assert.True(layer.FindState(AnimatorHash.Of(state)) >= 0, state);
    }

    [Theory]
    [InlineData("Humanoid")]
    [InlineData("HumanoidEnemy")]
    public void The_humanoid_template_binds_every_animated_part(string template)
    {
        var (figure, animator) = Humanoid(template);
        Seconds(0.1f);
        Assert.Equal("Idle", animator.GetCurrentAnimatorStateInfo(0).Name);
        // Any warning or error logged while the template was loaded, bound or stepped fails the
        // test.
        Assert.DoesNotContain(_lines, l => l.Level != LogLevel.Info);
        // Standing: feet on the ground, head near 1.8 m.
        Assert.InRange(Bone(figure, "Hips/LeftUpperLeg/LeftLowerLeg/LeftFoot").Position.Y, 0.02f, 0.1f);
        Assert.InRange(Bone(figure, "Hips/Spine/Head").Position.Y, 1.5f, 1.7f);
    }

    [Fact]
    public void Run_swings_legs_and_arms_in_opposition()
    {
        var (figure, animator) = Humanoid();
        animator.SetBool("IsRun", true);
        // Gives the change from Idle to Run time to finish before the swing is measured.
        Seconds(0.3f);
        Assert.Equal("Run", animator.GetCurrentAnimatorStateInfo(0).Name);
        var leg = Bone(figure, "Hips/LeftUpperLeg");
        var arm = Bone(figure, "Hips/Spine/LeftUpperArm");
        float minLeg = float.MaxValue, maxLeg = float.MinValue;
        int opposed = 0, frames = 0;
        for (int i = 0; i < 40; i++)
        {
            _rt.Frame(Dt);
            // Forward swing is a negative pitch; read it as the limb's forward reach.
            float legForward = -Vector3.Transform(-Vector3.UnitY, leg.LocalRotation).Z;
            float armForward = -Vector3.Transform(-Vector3.UnitY, arm.LocalRotation).Z;
            minLeg = MathF.Min(minLeg, legForward);
            maxLeg = MathF.Max(maxLeg, legForward);
            // Frames with the leg near vertical are left out, since the signs flip there and a
            // small phase shift between leg and arm would count as a fault. 0.2 is the sine of
            // about 11.5°.
            if (MathF.Abs(legForward) > 0.2f) { frames++; if (MathF.Sign(legForward) != MathF.Sign(armForward)) opposed++; }
        }
        Assert.True(maxLeg - minLeg > 0.8f, $"leg swing {minLeg}..{maxLeg}");
        // The span checked before also guards this line: a swing wider than 0.8 reaches past 0.4
        // on at least one side, so if the leg moved through it, frames is not zero.
        Assert.True(opposed >= frames * 0.8f, $"{opposed} of {frames}");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Death_falls_to_the_ground_and_stays_until_restart(int variant)
    {
        var (figure, animator) = Humanoid();
        var hips = Bone(figure, "Hips");
        var head = Bone(figure, "Hips/Spine/Head");
        // Speed and variant are set before the trigger, so both are in place when the Death state
        // starts.
        animator.SetFloat("Death_Speed", 1.5f);
        animator.SetFloat("Blend_Death_Index", variant);
        animator.SetTrigger("OnDeath");
        Seconds(2f);
        Assert.Equal("Death", animator.GetCurrentAnimatorStateInfo(0).Name);
        Assert.True(hips.Position.Y < 0.3f && head.Position.Y < 0.5f, $"hips {hips.Position}, head {head.Position}");
        var lying = head.Position;
        // Three more seconds must not move the head: the clip neither loops nor leaves by an exit
        // time, and only Restart ends it.
        Seconds(3f);
        Assert.True(Vector3.Distance(lying, head.Position) < 1e-3f);

        animator.SetTrigger("Restart");
        Seconds(0.2f);
        Assert.Equal("Idle", animator.GetCurrentAnimatorStateInfo(0).Name);
        Assert.True(head.Position.Y > 1.5f);
    }

    [Fact]
    public void Dance_loops_and_reads_as_the_state_named_Dance()
    {
        var (figure, animator) = Humanoid();
        // Variants count from zero, so 3 selects the last of the four dances.
        animator.SetFloat("Blend_Dance_Index", 3);
        animator.SetTrigger("OnDance");
        Seconds(0.5f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Dance"));
        var hand = Bone(figure, "Hips/Spine/RightUpperArm/RightForearm/RightHand");
        var seen = new List<Vector3>();
        for (int i = 0; i < 120; i++)
        {
            _rt.Frame(Dt);
            seen.Add(hand.Position);
        }
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Dance"));
        // A value above 1 means that the clip has run past its end while the state stayed current,
        // so the dance repeats. The hand's travel in the next check shows that it also keeps
        // moving.
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).NormalizedTime > 1.5f);
        Assert.True(seen.Max(p => p.Y) - seen.Min(p => p.Y) > 0.5f);
    }

    [Fact]
    public void Every_humanoid_state_and_variant_strikes_a_pose_of_its_own()
    {
        var controller = _rt.Module<AnimatorControllerLibrary>().Get("Humanoid");
        var layer = controller.Layers[0];
        var poses = new List<(string Name, float[] Pose)>();
        // States without clips have no variants to loop over and add no pose.
        foreach (var state in layer.States)
            for (int v = 0; v < state.Clips.Length; v++)
            {
                var (figure, animator) = Humanoid();
                // VariantParameter is an index into the controller's parameters, negative when the
                // state has no such choice. The value is set before Play so that the wanted clip
                // is the one sampled.
                if (state.VariantParameter >= 0) animator.SetFloat(controller.Parameters[state.VariantParameter].Name, v);
                animator.Play(state.Name, 0, 0.3f);
                // With speed zero the following frame writes the pose at the chosen start point
                // without advancing it, so all variants are compared at the same place in their
                // clips.
                animator.Speed = 0;
                _rt.Frame(Dt);
                poses.Add(($"{state.Name} {v}", Signature(figure)));
                figure.Destroy();
            }
        for (int i = 0; i < poses.Count; i++)
            for (int j = i + 1; j < poses.Count; j++)
            {
                float d = 0;
                // Takes the largest difference in any one coordinate, not a sum, so a single hand
                // moved by more than 0.05 is enough to tell two poses apart.
                for (int k = 0; k < poses[i].Pose.Length; k++) d = MathF.Max(d, MathF.Abs(poses[i].Pose[k] - poses[j].Pose[k]));
                Assert.True(d > 0.05f, $"{poses[i].Name} looks like {poses[j].Name}");
            }
    }

    /// <summary>
    /// Sums up a pose as the positions of eight parts, 24 numbers in fixed order, so two results
    /// can be compared index by index. Positions are taken in the figure's own space, so where it
    /// stands has no effect. The eye is included because turning the head about its own pivot moves
    /// the eye but not the head's position.
    /// </summary>
    private static float[] Signature(GameObject figure)
    {
        string[] parts = ["Hips/Spine/Head", "Hips/Spine/Head/LeftEye", "Hips/Spine/LeftUpperArm/LeftForearm/LeftHand", "Hips/Spine/RightUpperArm/RightForearm/RightHand",
            "Hips/LeftUpperLeg/LeftLowerLeg/LeftFoot", "Hips/RightUpperLeg/RightLowerLeg/RightFoot", "Hips/Spine/LeftUpperArm/LeftForearm", "Hips/Spine/RightUpperArm/RightForearm"];
        var result = new List<float>();
        foreach (var p in parts)
        {
            var v = figure.Transform.InverseTransformPoint(Bone(figure, p).Position);
            result.AddRange([v.X, v.Y, v.Z]);
        }
        return result.ToArray();
    }

    [Fact]
    public void Beam_trigger_plays_a_short_glowing_column()
    {
        var beam = Content.Instantiate("BeamEffect");
        var animator = beam.GetComponent<Animator>()!;
        var column = beam.Transform.Find("Column")!.GameObject;
        // Before the trigger the idle state must keep the column hidden.
        Seconds(0.2f);
        Assert.False(column.ActiveSelf);
        animator.SetTrigger("Beam");
        Seconds(0.3f);
        Assert.True(column.ActiveSelf);
        Assert.True(column.Transform.LocalScale.X > 0.5f);
        // By now the effect has ended by itself and gone back to Idle, with no second trigger.
        Seconds(1f);
        Assert.False(column.ActiveSelf);
        Assert.Equal("Idle", animator.GetCurrentAnimatorStateInfo(0).Name);
    }

    [Fact]
    public void Choice_animator_switches_objects_by_state_name()
    {
        var root = _rt.CreateObject("Choice");
        // The three children are made before the controller is named, so that its clips can find
        // them by path.
        GameObject Child(string name) => _rt.CreateObject(name, root.Transform);
        GameObject cat = Child("Cat"), dog = Child("Dog"), nobody = Child("Nobody");
        var animator = root.AddComponent<Animator>();
        animator.Controller = "Choice_CatDog";
        _rt.Frame(Dt);
        Assert.Equal("Restart", animator.GetCurrentAnimatorStateInfo(0).Name);
        // The flags are in the order cat, dog, nobody; the starting state shows only the last.
        Assert.Equal((false, false, true), (cat.ActiveSelf, dog.ActiveSelf, nobody.ActiveSelf));

        // As a choice reaction does it: everything off, then the chosen state if there is one.
        animator.CrossFadeInFixedTime("DisableAll", 0);
        // Both calls come before the next frame and both take effect at once, so the last one
        // decides what that frame shows: Dog replaces DisableAll. Without a matching state
        // DisableAll simply stays, as the Winter case below shows.
        if (animator.HasState(0, Animator.StringToHash("Dog"))) animator.CrossFadeInFixedTime("Dog", 0);
        _rt.Frame(Dt);
        Assert.Equal((false, true, false), (cat.ActiveSelf, dog.ActiveSelf, nobody.ActiveSelf));

        animator.CrossFadeInFixedTime("DisableAll", 0);
        Assert.False(animator.HasState(0, Animator.StringToHash("Winter")));
        _rt.Frame(Dt);
        Assert.Equal("DisableAll", animator.GetCurrentAnimatorStateInfo(0).Name);
        Assert.Equal((false, false, false), (cat.ActiveSelf, dog.ActiveSelf, nobody.ActiveSelf));

        animator.CrossFadeInFixedTime("Restart", 0);
        _rt.Frame(Dt);
        Assert.Equal((false, false, true), (cat.ActiveSelf, dog.ActiveSelf, nobody.ActiveSelf));
    }

    /// <summary>
    /// Asks for the left hand to be at Target in each IK pass of the base layer. It does nothing
    /// while Target is unset.
    /// </summary>
    private sealed class LeftHandTarget : Component, IAnimatorIKHandler
    {
        public Transform? Target;

        public void OnAnimatorIK(int layerIndex)
        {
            var animator = GetComponent<Animator>()!;
            if (Target is null || animator.GetLayerName(layerIndex) != "Base Layer") return;
            // Full weight puts the hand on the target itself, not part way between there and the
            // clip's pose.
            animator.SetIKPositionWeight(AvatarIKGoal.LeftHand, 1);
            animator.SetIKPosition(AvatarIKGoal.LeftHand, Target.Position);
        }
    }

    [Fact]
    public void The_left_hand_reaches_its_target_while_the_figure_runs()
    {
        var (figure, animator) = Humanoid();
        var target = _rt.CreateObject("Target").Transform;
        target.Position = new Vector3(-0.3f, 1.1f, 0.35f);   // within reach of the shoulder
        figure.AddComponent<LeftHandTarget>().Target = target;
        var hand = Bone(figure, "Hips/Spine/LeftUpperArm/LeftForearm/LeftHand");
        var elbow = Bone(figure, "Hips/Spine/LeftUpperArm/LeftForearm");
        animator.SetBool("IsRun", true);
        // Checked after each frame, because the run clip swings the arm anew and the IK pass has
        // to pull the hand back every time.
        for (int i = 0; i < 30; i++)
        {
            _rt.Frame(Dt);
            Assert.True(Vector3.Distance(target.Position, hand.Position) < 0.01f, $"frame {i}: hand at {hand.Position}");
        }
        // The elbow bends out of the line from shoulder to hand, backward rather than forward.
        Assert.True(elbow.Position.Z < hand.Position.Z);
    }

    [Fact]
    public void An_animator_naming_a_missing_controller_logs_it_once_and_stays_still()
    {
        var go = _rt.CreateObject("Lost");
        var animator = go.AddComponent<Animator>();
        animator.Controller = "NoSuchController";
        // Several frames run here, yet the single error expected below shows that the failed load
        // is not reported again on each of them.
        Seconds(0.1f);
        // Setting a trigger and asking for the state must both work without a controller, so game
        // code need not check for one first.
        animator.SetTrigger("OnHit");
        Assert.Equal("", animator.GetCurrentAnimatorStateInfo(0).Name);
        Assert.False(animator.IsInTransition(0));
        var error = Assert.Single(_lines, l => l.Level == LogLevel.Error);
        Assert.Contains("content/animators/NoSuchController.json", error.Message);
    }
}
