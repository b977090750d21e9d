/*
 * Exercises keyframe sampling at two levels. The curve tests call AnimationCurve.Evaluate
 * directly, while the clip tests build an AnimatorFixture, step it with Frames at 0.02 s a frame
 * and read the transforms, renderers or components that the animator wrote to. Tests that need
 * other clips pass their own controller JSON, add the child objects it names and call Rebind
 * before stepping. The last theory only parses, and checks the error text for faulty JSON.
 */
using System.Numerics;
using Inkguard.Engine.Animation;
using Inkguard.Engine.Core;
using Inkguard.Engine.Rendering;
using Inkguard.Engine.Scenes;

namespace Inkguard.Engine.Tests.Animation;

public class AnimationClipTests
{
    [Fact]
    public void Non_looping_clip_holds_its_last_pose()
    {
        using var f = new AnimatorFixture();
        f.Animator.Play("Wave");
        f.Frames(25);
        Assert.Equal(45f, f.Arm.LocalEulerAngles.Z, 1);    // linear keys: half way at 0.5 s
        f.Frames(100);
        // Wave has no outgoing transitions, so the state stays current after its clip has ended.
        Assert.Equal("Wave", f.State);
        Assert.Equal(90f, f.Arm.LocalEulerAngles.Z, 1);
        // State time runs on although the pose is held: 125 frames × 0.02 s over a 1 s clip gives
        // about 2.5.
        Assert.True(f.Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime > 2);
    }

    [Fact]
    public void Properties_the_playing_clip_leaves_alone_return_to_rest()
    {
        using var f = new AnimatorFixture();
        f.Arm.LocalPosition = new Vector3(0, 3, 0);      // the rest pose is taken when the controller binds
        // The fixture bound the animator while the arm was still at its old position, so without
        // this call the rest pose would not hold the raised arm.
        f.Animator.Rebind();
        f.Animator.SetBool("IsRun", true);
        f.Frames(2);
        Assert.Equal(new Vector3(1, 0, 0), f.Arm.LocalPosition);
        // Wave keys only the arm's rotation. The position written by Run_A must therefore fall
        // back to the bound rest value instead of staying at (1, 0, 0).
        f.Animator.Play("Wave");
        f.Frames(2);
        Assert.Equal(new Vector3(0, 3, 0), f.Arm.LocalPosition);
    }

    /// <summary>
    /// Times outside the keys clamp to the nearest end: -1 gives the first key's 0 and 9 gives the
    /// last key's 10. Step keeps the earlier key's value until the next key is reached.
    /// </summary>
    [Theory]
    [InlineData(CurveInterpolation.Linear, 0.25f, 2.5f)]
    [InlineData(CurveInterpolation.Step, 0.25f, 0f)]
    [InlineData(CurveInterpolation.Smooth, 0.25f, 1.5625f)]   // flat at both ends: 10 × (3u² − 2u³)
    [InlineData(CurveInterpolation.Smooth, 0.5f, 5f)]
    [InlineData(CurveInterpolation.Linear, -1f, 0f)]
    [InlineData(CurveInterpolation.Linear, 9f, 10f)]
    public void Curve_interpolates_between_keys(CurveInterpolation mode, float time, float expected)
    {
        // Values lie flat, three floats for each position key, so x goes from 0 to 10 while y and
        // z stay 0. There is one interpolation mode per key.
        var curve = new AnimationCurve(0, ChannelKind.Position, [0f, 1f], [0, 0, 0, 10, 0, 0], [mode, mode]);
        Span<float> v = stackalloc float[3];
        curve.Evaluate(time, v);
        Assert.Equal(expected, v[0], 3);
    }

    [Fact]
    public void Looping_smooth_curve_runs_from_its_last_key_back_into_the_first()
    {
        // Keys at 0 (0) and 0.5 (10) of a 1 s loop: the curve closes itself at 1 s with the first key.
        var curve = new AnimationCurve(0, ChannelKind.Position, [0f, 0.5f], [0, 0, 0, 10, 0, 0], [CurveInterpolation.Smooth, CurveInterpolation.Smooth], loopLength: 1f);
        Span<float> a = stackalloc float[3], b = stackalloc float[3];
        curve.Evaluate(0.25f, a);
        // 0.75 s is half way through the closing stretch from 0.5 s to 1 s, where x falls from 10
        // to 0, hence 5 again. A curve that did not close would still give 10 here.
        curve.Evaluate(0.75f, b);
        Assert.Equal(5f, a[0], 3);
        Assert.Equal(5f, b[0], 3);
        // Just before the loop point the value must be almost the first key's 0, or the figure
        // would jump when the clip starts over.
        curve.Evaluate(0.999f, a);
        Assert.True(a[0] < 0.1f);
    }

    [Fact]
    public void Clips_switch_objects_and_recolour_renderers_by_child_path()
    {
        const string json = """
        {
          "parameters": { "Go": "Trigger" },
          "clips": {
            "Show": { "length": 1, "interpolation": "Linear", "keys": [
              { "t": 0, "active": { "Lamp": false }, "color": { "Lamp/Bulb": "#000000" } },
              { "t": 0.5, "active": { "Lamp": true } },
              { "t": 1, "color": { "Lamp/Bulb": [1, 0.5, 0, 1] } }
            ] }
          },
          "layers": [ { "states": { "Off": {}, "Show": { "clip": "Show" } }, "anyState": [ { "to": "Show", "when": "Go" } ] } ]
        }
        """;
        // The layer starts in Off, its first state, which has no clip. Show is reached only
        // through the Go trigger.
        using var f = new AnimatorFixture(json);
        var lamp = f.Runtime.CreateObject("Lamp", f.Figure.Transform);
        var bulb = f.Runtime.CreateObject("Bulb", lamp.Transform).AddComponent<MeshRenderer>();
        bulb.Color = Color.White;
        // Lamp and Bulb were created after the fixture bound its controller, so the animator has
        // to bind again to find them and to take the white bulb and the active lamp as their rest.
        f.Animator.Rebind();
        f.Frames(2);
        Assert.True(lamp.ActiveSelf);                      // the state without a clip rests: as bound

        f.Animator.SetTrigger("Go");
        f.Frames(1);
        Assert.False(lamp.ActiveSelf);
        f.Frames(26);                                      // 0.52 s
        // The active flag switches at its 0.5 s key and does not blend. The key at 0.5 s has no
        // colour, so red runs straight from 0 at 0 s to 1 at 1 s and is just over one half here.
        Assert.True(lamp.ActiveSelf);
        Assert.InRange(bulb.Color.R, 0.5f, 0.54f);
        // These frames carry the clip past its 1 s end, where the last colour key holds exactly.
        f.Frames(40);
        Assert.Equal(new Color(1, 0.5f, 0, 1), bulb.Color);
    }

    [Fact]
    public void Pose_keys_build_on_named_poses_and_mirror_to_the_other_side()
    {
        const string json = """
        {
          "poses": { "Reach": { "rot": { "LeftArm": [-30, 10, 20] }, "pos": { "LeftArm": [-0.2, 1, 0] } } },
          "clips": { "Step": { "length": 1, "keys": [ { "t": 0, "pose": "Reach", "mirror": true } ] } },
          "layers": [ { "states": { "Step": { "clip": "Step" } } } ]
        }
        """;
        var controller = AnimatorControllerReader.Parse(json, "Mirror");
        // The pose names only LeftArm, so a single position channel on the other arm shows that
        // mirroring moved the channel and did not add a second one.
        var channel = Assert.Single(controller.Channels, c => c.Kind == ChannelKind.Position);
        Assert.Equal("RightArm", channel.Path);

        using var f = new AnimatorFixture(json);
        var right = f.Runtime.CreateObject("RightArm", f.Figure.Transform).Transform;
        f.Animator.Rebind();
        f.Frames(1);
        // Mirroring negates x of a position, and y and z of the Euler angles: (-0.2, 1, 0) becomes
        // (0.2, 1, 0), and (-30, 10, 20) becomes (-30, -10, -20).
        Assert.Equal(new Vector3(0.2f, 1, 0), right.LocalPosition);
        Assert.True(MathEx.Angle(MathEx.Euler(-30, -10, -20), right.LocalRotation) < 0.01f);
    }

    [Fact]
    public void Clip_events_call_components_on_the_animator_object()
    {
        const string json = """
        {
          "clips": { "Sit": { "length": 1, "loop": true, "keys": [ { "t": 0, "pos": { "": [0, 0, 0] } } ],
                              "events": [ { "t": 0.5, "function": "EnableSitting", "int": 1 } ] } },
          "layers": [ { "states": { "Sit": { "clip": "Sit" } } } ]
        }
        """;
        using var f = new AnimatorFixture(json);
        var receiver = f.Figure.AddComponent<SittingReceiver>();
        // 24 frames reach 0.48 s, just short of the event at 0.5 s; two more reach 0.52 s and
        // cross it.
        f.Frames(24);
        Assert.Empty(receiver.Calls);
        f.Frames(2);
        Assert.Equal([1], receiver.Calls);
        // Time is now 1.52 s, so the event has been crossed again at 1.5 s, in the second loop.
        f.Frames(50);                                      // once per loop
        Assert.Equal([1, 1], receiver.Calls);
    }

    private sealed class SittingReceiver : Component
    {
        public List<int> Calls { get; } = new();
        /// <summary>
        /// The clip's event finds this method by its name and passes its "int" value, so renaming
        /// it or changing its parameter breaks the test.
        /// </summary>
        public void EnableSitting(int enable) => Calls.Add(enable);
    }

    /// <summary>
    /// Each row pairs a faulty controller with a piece of the expected message, usually the JSON
    /// path of the fault followed by what was wrong. The number rows expect the figure as it was
    /// written in the file, even for 1e400, which not even a double can hold.
    /// </summary>
    [Theory]
    [InlineData("""{ "layers": [ { "states": { "A": { "clip": "Nope" } } } ] }""", "layers[0].states.A.clip: no clip named \"Nope\"")]
    [InlineData("""{ "parameters": { "X": "Float" }, "layers": [ { "states": { "A": { "transitions": [ { "to": "A", "when": "X" } ] } } } ] }""", "parameter \"X\" is a Float")]
    [InlineData("""{ "layers": [ { "states": { "A": { "transitions": [ { "to": "B", "exitTime": 1 } ] } } } ] }""", "no state named \"B\"")]
    [InlineData("""{ "clips": { "C": { "keys": [ { "t": 0, "rot": { "Arm": [1, 2] } } ] } }, "layers": [] }""", "clips.C.keys[0].rot.Arm: expected an array of 3 numbers")]
    // Numbers beyond a float's range (infinity) or far beyond any angle, time or size make figures vanish.
    [InlineData("""{ "clips": { "C": { "keys": [ { "t": 0, "rot": { "Arm": [1e400, 2, 3] } } ] } }, "layers": [] }""", "clips.C.keys[0].rot.Arm[0]: expected a number from -1000000 to 1000000, found the number 1e400")]
    [InlineData("""{ "clips": { "C": { "keys": [ { "t": 1e39, "rot": { "Arm": [1, 2, 3] } } ] } }, "layers": [] }""", "clips.C.keys[0].t: expected a number from -1000000 to 1000000, found the number 1e39")]
    [InlineData("""{ "parameters": { "X": { "type": "Float", "default": -1e39 } }, "layers": [] }""", "parameters.X.default: expected a number from -1000000 to 1000000, found the number -1e39")]
    [InlineData("""{ "layers": [ { "states": {} } ] }""", "a layer needs at least one state")]
    [InlineData("""{ "layer": [] }""", "layer: unknown member")]
    public void Faulty_controller_files_name_the_place_of_the_fault(string json, string expected)
    {
        var e = Assert.Throws<ContentException>(() => AnimatorControllerReader.Parse(json, "Bad", "content/animators/Bad.json"));
        // The path given to Parse must lead the message, so that a content author knows which file
        // to open.
        Assert.StartsWith("content/animators/Bad.json: ", e.Message);
        Assert.Contains(expected, e.Message);
    }
}
