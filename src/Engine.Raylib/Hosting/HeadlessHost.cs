using Inkguard.Engine.Core;

namespace Inkguard.Engine.Raylib.Hosting;

/// <summary>No window: the same frame loop with a fixed step, nothing drawn.</summary>
public static class HeadlessHost
{
    public static void Run(Runtime runtime, HostOptions options)
    {
        runtime.Screen.Width = options.Width;
        runtime.Screen.Height = options.Height;
        int frames = options.Frames ?? int.MaxValue;
        for (int i = 0; i < frames && !options.Quit.IsCancellationRequested; i++) runtime.Frame(options.FixedDeltaTime);
        if (options.Screenshot is not null)
            runtime.Log.Warning($"No screenshot without a window: \"{options.Screenshot}\" was not written.");
    }
}
