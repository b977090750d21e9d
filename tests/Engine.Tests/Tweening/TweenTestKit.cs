/*
 * Gives the tween tests a runtime whose log stays off the console, a fixed-step frame loop, and a
 * float comparison that accepts a difference equal to the tolerance.
 */
using Inkguard.Engine.Core;
using Inkguard.Engine.Logging;

namespace Inkguard.Engine.Tests.Tweening;

internal static class TweenTestKit
{
    public const float Dt = 0.1f;

    public static Runtime NewRuntime() => new(new Log(console: false));

    public static void Frames(Runtime rt, int count, float dt = Dt)
    {
        for (int i = 0; i < count; i++) rt.Frame(dt);
    }

    public static void Near(float expected, float actual, float tolerance = 1e-4f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");
}
