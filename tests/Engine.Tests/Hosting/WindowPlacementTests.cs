using Inkguard.Engine.Raylib.Hosting;

namespace Inkguard.Engine.Tests.Hosting;

public class WindowPlacementTests
{
    private static readonly DesktopRect Left = new(0, 0, 1920, 1080), Right = new(1920, 0, 1280, 1024);

    // the remembered window → where it opens, with a 1920×1080 monitor and a 1280×1024 one to its right
    [Theory]
    [InlineData(100, 80, 1280, 720, 100, 80, 1280, 720)]         // as it was
    [InlineData(2000, 100, 1000, 700, 2000, 100, 1000, 700)]     // on the second monitor
    [InlineData(1200, 500, 1000, 700, 920, 380, 1000, 700)]      // mostly on the first: pulled wholly onto it
    [InlineData(5000, 3000, 1280, 720, 320, 180, 1280, 720)]     // on a monitor that is gone: centred on the first
    [InlineData(-50, -40, 3000, 2000, 0, 0, 1920, 1080)]         // larger than any monitor: fills one
    [InlineData(10, 10, 100, 50, 10, 10, 640, 360)]              // smaller than the game lays out for
    public void A_remembered_window_opens_wholly_on_a_monitor_that_is_there(int x, int y, int w, int h, int ex, int ey, int ew, int eh)
    {
        Assert.Equal(new DesktopRect(ex, ey, ew, eh), WindowPlacement.Clamp(new DesktopRect(x, y, w, h), [Left, Right]));
    }

    [Fact]
    public void The_pacer_sleeps_out_the_rest_of_each_frame_and_a_long_stall_moves_the_beat()
    {
        long now = 0, period = System.Diagnostics.Stopwatch.Frequency / 60;
        var sleeps = new List<long>();
        var pacer = new FramePacer(60, () => now, span =>
        {
            long ticks = (long)(span.TotalSeconds * System.Diagnostics.Stopwatch.Frequency);
            sleeps.Add(ticks);
            now += ticks;
        });
        now += period / 4; // a quick frame: sleeps the other three quarters
        pacer.Wait();
        Assert.InRange(sleeps[0], period - period / 4 - period / 1000, period - period / 4 + period / 1000);
        now += period * 5; // a stall of several frames: no sleep, and no rush of frames to catch up after it
        pacer.Wait();
        Assert.Single(sleeps);
        now += period / 2;
        pacer.Wait();
        Assert.InRange(sleeps[1], period / 2 - period / 1000, period / 2 + period / 1000);
        Assert.Equal(7 * period, pacer.NextDelta() * System.Diagnostics.Stopwatch.Frequency, period / 100f); // the frames' real length, sleeps included
    }
}
