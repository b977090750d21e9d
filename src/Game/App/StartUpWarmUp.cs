using Inkguard.Engine.Animation;
using Inkguard.Engine.Composition;
using Inkguard.Engine.Logging;
using Inkguard.Engine.Navigation;
using Inkguard.Engine.Physics;

namespace Inkguard.Game.App;

/// <summary>
/// While the splash is up, runs the engine's hot paths once on throwaway worlds of their own, so
/// that the first level's first steps, first contacts and first route searches do not stall for
/// the runtime's compiler in the middle of play. Once per process; the game's own runtime, scene,
/// save and luck are not touched, so a recorded run replays the same with or without it. A warm-up
/// that fails costs only those stalls: it is a warning in the log, and the game starts all the same.
/// </summary>
public sealed class StartUpWarmUp : IInitializable
{
    private static bool s_done;

    private static readonly (string Name, Action Run)[] Steps =
    [
        ("physics", PhysicsWarmUp.Run),
        ("navigation", NavigationWarmUp.Run),
        ("animator", AnimatorWarmUp.Run),
    ];

    [Inject] private DiContainer _container = null!;

    public void Initialize() => RunOnce(_container.Runtime.Log);

    private static void RunOnce(ILog log)
    {
        if (s_done) return;
        s_done = true;
        Run(Steps, log);
    }

    /// <summary>Runs each warm-up in turn; one that throws is logged as a warning and the rest still run.</summary>
    internal static void Run(IReadOnlyList<(string Name, Action Run)> steps, ILog? log)
    {
        foreach (var (name, run) in steps)
        {
            try { run(); }
            catch (Exception e) { log?.Warning($"The start-up warm-up of the {name} failed ({e.GetType().Name}: {e.Message}); play goes on without it."); }
        }
    }
}
