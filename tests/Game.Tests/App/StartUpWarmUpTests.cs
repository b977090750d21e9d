/*
 * Checks that start-up warm-ups are isolated from one another: an exception in one becomes a
 * single logged warning, and the rest still run in order.
 */
using Inkguard.Engine.Logging;
using Inkguard.Game.App;

namespace Inkguard.Game.Tests.App;

public sealed class StartUpWarmUpTests
{
    [Fact]
    public void A_warm_up_that_throws_is_one_warning_and_neither_stops_the_others_nor_the_start_up()
    {
        var log = new Log(console: false);
        using var capture = log.Capture();
        var ran = new List<string>();
        // The failing step comes first, so the two names recorded after it prove that the run
        // carried on.
        StartUpWarmUp.Run(
        [
            ("physics", () => throw new InvalidOperationException("no world")),
            ("navigation", () => ran.Add("navigation")),
            ("animator", () => ran.Add("animator")),
        ], log);
        Assert.Equal(["navigation", "animator"], ran);
        var line = Assert.Single(capture.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("physics", line.Message);
    }
}
