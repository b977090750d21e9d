using Inkguard.Engine.Animation;
using Inkguard.Engine.Composition;
using Inkguard.Engine.Navigation;
using Inkguard.Engine.Physics;

namespace Inkguard.Game.App;

/// <summary>
/// While the splash is up, runs the engine's hot paths once on throwaway worlds of their own, so
/// that the first level's first steps, first contacts and first route searches do not stall for
/// the runtime's compiler in the middle of play. Once per process; the game's own runtime, scene,
/// save and luck are not touched, so a recorded run replays the same with or without it.
/// </summary>
public sealed class StartUpWarmUp : IInitializable
{
    private static bool s_done;

    /// <summary>Whether this process has run it.</summary>
    public static bool Done => s_done;

    public void Initialize() => RunOnce();

    public static void RunOnce()
    {
        if (s_done) return;
        s_done = true;
        PhysicsWarmUp.Run();
        NavigationWarmUp.Run();
        AnimatorWarmUp.Run();
    }
}
