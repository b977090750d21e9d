using Inkguard.Engine.Core;
using Inkguard.Engine.Replay;

namespace Inkguard.Engine.Raylib.Hosting;

/// <summary>No window: the same frame loop with a fixed step, nothing drawn.</summary>
public static class HeadlessHost
{
    public static void Run(Runtime runtime, HostOptions options)
    {
        runtime.Screen.Width = options.Width;
        runtime.Screen.Height = options.Height;
        int frames = options.Frames ?? int.MaxValue;
        for (int i = 0; i < frames && !options.Quit.IsCancellationRequested && !runtime.QuitRequested; i++)
        {
            float dt = options.FixedDeltaTime;
            if (options.Input is { } input && !input.Feed(runtime, ref dt)) break;
            RunFrame(runtime, options.Observers, dt);
        }
        if (options.Screenshot is not null)
            runtime.Log.Warning($"No screenshot without a window: \"{options.Screenshot}\" was not written.");
    }

    /// <summary>One frame between the observers' two looks at it (the window host runs its frames through here too).</summary>
    internal static void RunFrame(Runtime runtime, IReadOnlyList<IFrameObserver> observers, float dt)
    {
        for (int i = 0; i < observers.Count; i++) observers[i].BeforeFrame(runtime, dt);
        runtime.Frame(dt);
        for (int i = 0; i < observers.Count; i++) observers[i].AfterFrame(runtime);
    }
}
