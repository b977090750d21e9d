using Inkguard.Engine.Core;
using Inkguard.Engine.Logging;
using Inkguard.Engine.Timing;

namespace Inkguard.Engine.Tests.Reactive;

/// <summary>A frame step made of a delegate, to act from any phase of the frame.</summary>
internal sealed class ActionStep(Action<FramePhase> action) : IFrameStep
{
    public void Run(FramePhase phase) => action(phase);
}

internal static class ReactiveTestKit
{
    public static Runtime NewRuntime() => new(new Log(console: false));

    /// <summary>Runs frames until <paramref name="done"/> holds; the frame count it held at, or -1.</summary>
    public static long RunUntil(Runtime rt, Func<bool> done, float dt, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            rt.Frame(dt);
            if (done()) return rt.Time.FrameCount;
        }
        return -1;
    }
}
