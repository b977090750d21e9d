/*
 * Loads the demo scene into a full runtime, runs it for 480 frames, which is 8 simulated seconds,
 * and checks where its bodies ended.
 */
using System.Numerics;
using Inkguard.Engine.Core;
using Inkguard.Engine.Logging;
using Inkguard.Engine.Physics;
using Inkguard.Engine.Scenes;

namespace Inkguard.Engine.Tests.Physics;

public class DemoSceneTests
{
    [Fact]
    public void Boxes_rained_onto_the_capsules_of_the_demo_scene_come_to_rest()
    {
        using var rt = new Runtime(new Log(console: false));
        ContentLibrary.UseContent(rt);
        rt.Scenes.LoadSceneNow("PhysicsDemo");
        // The last tumbling box needs a few seconds to settle.
        for (int i = 0; i < 480; i++) rt.Frame(1f / 60f);

        var boxes = rt.FindObjectsOfType<Rigidbody>().Where(rb => !rb.IsKinematic).ToList();
        // Assert.All passes on an empty list, so this count proves there was something to check.
        Assert.True(boxes.Count > 20);
        Assert.All(boxes, rb =>
        {
            var p = rb.Transform.Position;
            Assert.True(p.Y > 0.2f && p.Y < 3f && MathF.Abs(p.X) < 15 && MathF.Abs(p.Z) < 15, $"{rb.Name} at {p}");
            Assert.True(rb.Velocity.Length() < 0.5f, $"{rb.Name} still moving at {rb.Velocity}");
        });
        // Kinematic bodies must not give way under the falling boxes: their height stays 1.
        Assert.All(rt.FindObjectsOfType<Rigidbody>().Where(rb => rb.IsKinematic), rb => Assert.Equal(1f, rb.Transform.Position.Y, 4));
    }
}
