using System.Diagnostics;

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

    [VirtualDisplayFact]
    public void Without_the_OpenGL_the_window_needs_the_game_says_so_and_quits_instead_of_crashing()
    {
        // Mesa caps its OpenGL at 2.1, as an old driver or a display without a usable one would.
        var (exitCode, output) = RunGame(["--frames", "2"], forceVirtualDisplay: true, ("MESA_GL_VERSION_OVERRIDE", "2.1"));

        Assert.True(exitCode == 1, $"the game exited with {exitCode}:\n{output}");
        Assert.Contains("[error] OpenGL 3.3", output);
        Assert.Contains("--headless", output);
    }

    /// <summary>
    /// Runs the game; a virtual display that fails to start (xvfb-run -a can race another program
    /// starting one at the same moment) is retried, since that says nothing about the game.
    /// </summary>
    private static (int ExitCode, string Output) RunGame(
        IReadOnlyList<string> arguments, bool forceVirtualDisplay = false, params (string Name, string Value)[] environment)
    {
        var xvfb = forceVirtualDisplay ? WindowFactAttribute.InstalledXvfbRun : WindowFactAttribute.XvfbRun;
        for (int attempt = 1; ; attempt++)
        {
            var result = RunGameOnce(arguments, xvfb, environment);
            bool displayFailed = result.ExitCode != 0 && xvfb is not null
                && (result.Output.Contains("open display", StringComparison.OrdinalIgnoreCase) || result.Output.Contains("xvfb-run: error", StringComparison.Ordinal));
            if (!displayFailed || attempt == 3) return result;
        }
    }

    private static (int ExitCode, string Output) RunGameOnce(
        IEnumerable<string> arguments, string? xvfb, (string Name, string Value)[] environment)
    {
        var game = FindGame();
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var (name, value) in environment) start.Environment[name] = value;
        if (xvfb is not null)
        {
            start.FileName = xvfb;
            start.ArgumentList.Add("-a");
            start.ArgumentList.Add("dotnet");
        }
        else start.FileName = "dotnet";
        start.ArgumentList.Add(game);
        foreach (var a in arguments) start.ArgumentList.Add(a);

        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not quit within 90 s");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>The game's program, built beside this test assembly's configuration (Debug or Release).</summary>
    private static string FindGame()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory); // tests/Engine.Tests/bin/<Configuration>/net10.0/
        var configuration = here.Parent!.Name;
        var framework = here.Name;
        for (var dir = here; dir is not null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Inkguard.sln"))) continue;
            var game = Path.Combine(dir.FullName, "src", "Desktop", "bin", configuration, framework, "Inkguard.dll");
            if (File.Exists(game)) return game;
            throw new FileNotFoundException($"The game is not built at {game}.");
        }
        throw new DirectoryNotFoundException($"No Inkguard.sln above {AppContext.BaseDirectory}.");
    }
}
