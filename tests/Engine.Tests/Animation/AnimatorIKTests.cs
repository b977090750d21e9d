using System.Numerics;
using Inkguard.Engine.Animation;
using Inkguard.Engine.Core;

namespace Inkguard.Engine.Tests.Animation;

public class AnimatorIKTests
{
    private const string ArmController = """
    {
      "clips": { "Hang": { "length": 1, "loop": true, "keys": [ { "t": 0, "rot": { "Shoulder": [0, 0, 0], "Shoulder/Elbow": [0, 0, 0] } } ] } },
      "layers": [ { "name": "Base Layer", "ikPass": true, "states": { "Hang": { "clip": "Hang" } } },
                  { "name": "Upper", "states": { "Empty": {} } } ],
      "ik": { "LeftHand": ["Shoulder", "Shoulder/Elbow", "Shoulder/Elbow/Hand"] }
    }
    """;

    private sealed class HandTarget : Component, IAnimatorIKHandler
    {
        public Vector3 Target;
        public List<int> Layers { get; } = new();

        public void OnAnimatorIK(int layerIndex)
        {
            Layers.Add(layerIndex);
            var animator = GetComponent<Animator>()!;
            if (animator.GetLayerName(layerIndex) != "Base Layer") return;
            animator.SetIKPositionWeight(AvatarIKGoal.LeftHand, 1);
            animator.SetIKPosition(AvatarIKGoal.LeftHand, Target);
        }
    }

    [Fact]
    public void IK_callback_runs_for_the_base_layer_each_frame_and_the_arm_reaches_the_target()
    {
        using var f = new AnimatorFixture(ArmController);
        // A straight arm hanging down: shoulder at 1.5, elbow 0.3 below, hand 0.3 below that.
        var shoulder = f.Runtime.CreateObject("Shoulder", f.Figure.Transform).Transform;
        shoulder.LocalPosition = new Vector3(0, 1.5f, 0);
        var elbow = f.Runtime.CreateObject("Elbow", shoulder).Transform;
        elbow.LocalPosition = new Vector3(0, -0.3f, 0);
        var hand = f.Runtime.CreateObject("Hand", elbow).Transform;
        hand.LocalPosition = new Vector3(0, -0.3f, 0);
        f.Animator.Rebind();
        f.Frames(2);   // frames without a handler first: one added later is still found
        var handler = f.Figure.AddComponent<HandTarget>();
        handler.Target = new Vector3(0.3f, 1.2f, 0.3f);

        f.Frames(3);
        Assert.Equal([0, 0, 0], handler.Layers);           // only the layer with its IK pass on
        Assert.True(Vector3.Distance(handler.Target, hand.Position) < 1e-3f, $"hand at {hand.Position}");
        Assert.Equal(0.3f, Vector3.Distance(shoulder.Position, elbow.Position), 4);

        // Out of reach: the arm points straight at it.
        handler.Target = new Vector3(0, 1.5f, 5);
        f.Frames(1);
        Assert.True(Vector3.Distance(new Vector3(0, 1.5f, 0.6f), hand.Position) < 1e-2f, $"hand at {hand.Position}");

        // Without a goal weight the pose is the clip's again.
        handler.Enabled = false;
        f.Frames(1);
        Assert.True(Vector3.Distance(new Vector3(0, 0.9f, 0), hand.Position) < 1e-4f);

        // A handler that takes its place reaches the figure too.
        f.Runtime.Destroy(handler);
        var next = f.Figure.AddComponent<HandTarget>();
        next.Target = new Vector3(0.3f, 1.2f, 0.3f);
        f.Frames(2);
        Assert.NotEmpty(next.Layers);
        Assert.True(Vector3.Distance(next.Target, hand.Position) < 1e-3f, $"hand at {hand.Position}");
    }
}
