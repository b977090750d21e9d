/*
 * Checks that the warm-ups for physics, navigation and animation leave no trace in a game that is
 * already running. A small game is brought to a known state, one warm-up runs, and then random
 * draws, scene roots, the crate's position, physics steps, colliders and log lines are compared
 * with the values from before. One more frame shows that the game carries on from there.
 */
using System.Numerics;
using Inkguard.Engine.Animation;
using Inkguard.Engine.Core;
using Inkguard.Engine.Logging;
using Inkguard.Engine.Navigation;
using Inkguard.Engine.Physics;

namespace Inkguard.Engine.Tests.Core;

public class WarmUpTests
{
    public static TheoryData<string> WarmUps => ["physics", "navigation", "animator"];

    private static void Run(string which)
    {
        switch (which)
        {
            case "physics": PhysicsWarmUp.Run(); break;
            case "navigation": NavigationWarmUp.Run(); break;
            // Stands for "animator"; a name added to WarmUps without a case of its own would run
            // this one too.
            default: AnimatorWarmUp.Run(); break;
        }
    }

    /// <summary>
    /// A warm-up runs while a game is already up: its luck, scene, physics and log must come out as
    /// they went in, or a recorded run would no longer replay.
    /// </summary>
    [Theory]
    [MemberData(nameof(WarmUps))]
    public void A_warm_up_leaves_the_running_game_as_it_was(string which)
    {
        var log = new Log(console: false);
        using var capture = log.Capture();
        using var game = new Runtime(log);
        game.Random.Reseed(3);
        _ = game.Random.Next();
        var ground = game.CreateObject("Ground");
        ground.Transform.LocalScale = new Vector3(10, 1, 10);
        ground.AddComponent<BoxCollider>();
        var crate = game.CreateObject("Crate");
        crate.Transform.Position = new Vector3(0, 2, 0);
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<Rigidbody>();
        for (int i = 0; i < 5; i++) game.Frame(0.02f);
        // A twin with the same seed and the same single draw. It tells what the game's source must
        // give next, without drawing from that source.
        var expected = new RandomSource(3);
        _ = expected.Next();
        int roots = game.Scenes.ActiveScene.RootCount;
        var crateAt = crate.Transform.Position;
        long steps = game.Physics().StepCount;

        Run(which);

        // Compared before the next line, whose Next() moves both sources on.
        Assert.Equal(expected.Draws, game.Random.Draws);
        Assert.Equal(expected.Next(), game.Random.Next());
        Assert.Equal(roots, game.Scenes.ActiveScene.RootCount);
        Assert.Equal(crateAt, crate.Transform.Position);
        Assert.Equal(steps, game.Physics().StepCount);
        // The ground and the crate, with no collider left over from a warm-up.
        Assert.Equal(2, game.Physics().Colliders.Count);
        Assert.Empty(capture.Lines);
        // The game goes on as before.
        game.Frame(0.02f);
        // One frame of 0.02 s makes exactly one physics step, so no time was left over either.
        Assert.Equal(steps + 1, game.Physics().StepCount);
    }
}
