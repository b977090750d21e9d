using System.Numerics;
using Inkguard.Engine.Core;
using Inkguard.Engine.Physics;

namespace Inkguard.Engine.Tests.Physics;

public class DeterminismTests
{
    /// <summary>
    /// A crowded pile, built again with a few far-away colliders made first. Those shift the
    /// broad phase's internal ids, which reorders its pair table the way a new process's hash
    /// seed does; the pile must still land exactly where it did.
    /// </summary>
    [Fact]
    public void A_crowded_pile_ends_the_same_whatever_else_the_world_holds()
    {
        var first = Pile(strangers: 0);
        foreach (int strangers in new[] { 1, 3 })
            Assert.Equal(first, Pile(strangers));
    }

    private static List<Vector3> Pile(int strangers)
    {
        using var f = new PhysicsFixture();
        for (int i = 0; i < strangers; i++) f.Box($"Far {i}", new Vector3(500 + i * 3, 0, 0), body: false);
        f.Ground();
        var walker = f.Capsule("Walker", new Vector3(-2, 0, 0));
        for (int i = 0; i < 4; i++) f.Capsule($"Post {i}", new Vector3(i % 2 * 1.6f - 0.8f, 0, i / 2 * 1.6f - 0.8f));
        var boxes = new List<Transform>();
        for (int i = 0; i < 36; i++)
        {
            var box = f.Box($"Box {i}", new Vector3(i % 4 * 0.7f - 1.05f, 2.5f + i / 4 * 0.6f, i / 4 % 3 * 0.5f - 0.5f), new Vector3(0.5f));
            box.Transform.Rotation = MathEx.Euler(new Vector3(i * 17 % 40, i * 29 % 90, 0));
            boxes.Add(box.Transform);
        }
        for (int s = 0; s < 150; s++)
        {
            walker.Transform.Position = new Vector3(-2 + s * 0.03f, 0, 0);   // a walker shoving through
            f.Step();
        }
        return boxes.Select(b => b.Position).ToList();
    }
}
