namespace Inkguard.Engine.Tests.Hosting;

/// <summary>
/// Starts the game as its own process (a window must be made on a process's main thread, which a
/// test runner's thread is not), under a virtual display when there is no real one.
/// </summary>
public class WindowSmokeTests
{
    [WindowFact]
    public void The_demo_scene_opens_a_window_draws_the_scene_and_writes_a_screenshot()
    {
        var folder = Directory.CreateTempSubdirectory("inkguard-window-");
        try
        {
            var screenshot = Path.Combine(folder.FullName, "demo.png");
            var (exitCode, output) = RunGame(["--scene", "Demo", "--frames", "30", "--screenshot", screenshot, "--data-dir", folder.FullName]);

            Assert.True(exitCode == 0, $"the game exited with {exitCode}:\n{output}");
            Assert.DoesNotContain("[error]", output);
            Assert.DoesNotContain("[warning]", output); // a missing UI font falls back to the blurry bitmap font
            Assert.DoesNotContain("WARNING:", output); // Raylib's own complaints: a shader or font that failed to load
            Assert.True(File.Exists(screenshot), $"no screenshot was written:\n{output}");

            var image = PngImage.Read(screenshot);
            Assert.Equal((1280, 720), (image.Width, image.Height));
            var counts = image.Pixels.GroupBy(p => p).Select(g => g.Count()).OrderDescending().ToList();
            Assert.True(counts.Count > 50, $"only {counts.Count} colours: the picture is blank");
            Assert.True(counts[0] < image.Pixels.Length * 0.8, "one colour covers most of the picture");
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [WindowFact]
    public void A_screenshot_that_cannot_be_written_is_an_error_and_a_failed_run()
    {
        var folder = Directory.CreateTempSubdirectory("inkguard-window-");
        try
        {
            var taken = Directory.CreateDirectory(Path.Combine(folder.FullName, "shot.png")).FullName; // a folder in the way
            var (exitCode, output) = RunGame(["--frames", "2", "--screenshot", taken, "--data-dir", folder.FullName]);

            Assert.True(exitCode == 1, $"the game exited with {exitCode}:\n{output}");
            Assert.Contains($"[error] Could not write the screenshot \"{taken}\"", output);
            // The window library's own complaint comes through the game's log, with its prefix, filled in.
            Assert.Contains($"[warning] raylib: FILEIO: [{taken}] Failed to open file", output);
            Assert.DoesNotContain("WARNING: ", output);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [VirtualDisplayFact]
    public void Without_the_OpenGL_the_window_needs_the_game_says_so_and_quits_instead_of_crashing()
    {
        // Mesa caps its OpenGL at 2.1, as an old driver or a display without a usable one would.
        var (exitCode, output) = RunGame(["--frames", "2"], forceVirtualDisplay: true, ("MESA_GL_VERSION_OVERRIDE", "2.1"));

        Assert.True(exitCode == 1, $"the game exited with {exitCode}:\n{output}");
        Assert.Contains("[error] OpenGL 3.3", output);
        Assert.Contains("--headless", output);
    }

    [VirtualDisplayFact("xrdb")]
    public void On_a_display_scaled_to_twice_the_pixels_the_screenshot_is_the_window_as_drawn()
    {
        var folder = Directory.CreateTempSubdirectory("inkguard-window-");
        try
        {
            var screenshot = Path.Combine(folder.FullName, "demo.png");
            // Xft.dpi 192 is how a desktop says "200 %"; the server must not reset (and forget it) between programs.
            string[] scaledDisplay =
            [
                "-s", "-screen 0 1920x1080x24 -noreset",
                "sh", "-c", "echo 'Xft.dpi: 192' | xrdb -nocpp -merge - && exec \"$@\"", "sh",
            ];
            var (exitCode, output) = GameProcess.Run(
                ["--scene", "Demo", "--frames", "10", "--screenshot", screenshot, "--data-dir", folder.FullName],
                WindowFactAttribute.InstalledXvfbRun, scaledDisplay);

            Assert.True(exitCode == 0, $"the game exited with {exitCode}:\n{output}");
            var image = PngImage.Read(screenshot);
            Assert.Equal((1280, 720), (image.Width, image.Height));
            var black = image.Pixels.Count(p => p >> 8 == 0); // 0xRRGGBBAA
            Assert.True(black < image.Pixels.Length / 10, $"{black} of {image.Pixels.Length} pixels are black: the picture does not fill the screenshot");
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Theory]
    [InlineData(null, "[error] There is no display to open a window on")]
    [InlineData("wayland-0", "[error] The window needs an X display")]
    public void Without_an_X_display_the_game_says_so_names_the_virtual_display_and_quits_instead_of_crashing(string? wayland, string line)
    {
        if (!OperatingSystem.IsLinux()) return; // the window goes through X11 on Linux only
        var (exitCode, output) = GameProcess.Run(["--frames", "2"], xvfb: null, ("DISPLAY", null), ("WAYLAND_DISPLAY", wayland));

        Assert.True(exitCode == 1, $"the game exited with {exitCode}:\n{output}");
        Assert.Contains(line, output);
        Assert.Contains("xvfb-run -a dotnet run --project src/Desktop", output);
    }

    private static (int ExitCode, string Output) RunGame(
        IReadOnlyList<string> arguments, bool forceVirtualDisplay = false, params (string Name, string? Value)[] environment) =>
        GameProcess.Run(arguments, forceVirtualDisplay ? WindowFactAttribute.InstalledXvfbRun : WindowFactAttribute.XvfbRun, environment);
}
