using System.Diagnostics;

namespace Inkguard.Engine.Tests.Hosting;

/// <summary>The game's executable run as a child process, directly or under xvfb-run.</summary>
internal static class GameProcess
{
    /// <summary>
    /// Runs the game; a virtual display that fails to start (xvfb-run -a can race another program
    /// starting one at the same moment) is retried, since that says nothing about the game.
    /// </summary>
    public static (int ExitCode, string Output) Run(
        IReadOnlyList<string> arguments, string? xvfb = null, params (string Name, string? Value)[] environment) =>
        Run(arguments, xvfb, xvfbArguments: [], environment);

    /// <param name="xvfbArguments">Put between xvfb-run's own options and the game (its server's options, a wrapper).</param>
    public static (int ExitCode, string Output) Run(
        IReadOnlyList<string> arguments, string? xvfb, IReadOnlyList<string> xvfbArguments, params (string Name, string? Value)[] environment)
    {
        for (int attempt = 1; ; attempt++)
        {
            var result = RunGameOnce(arguments, xvfb, xvfbArguments, environment);
            bool displayFailed = result.ExitCode != 0 && xvfb is not null
                && (result.Output.Contains("open display", StringComparison.OrdinalIgnoreCase) || result.Output.Contains("xvfb-run: error", StringComparison.Ordinal));
            if (!displayFailed || attempt == 3) return result;
        }
    }

    private static (int ExitCode, string Output) RunGameOnce(
        IEnumerable<string> arguments, string? xvfb, IReadOnlyList<string> xvfbArguments, (string Name, string? Value)[] environment)
    {
        var game = FindGame();
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var (name, value) in environment)
            if (value is null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        if (xvfb is not null)
        {
            start.FileName = xvfb;
            // -a alone searches for a free display from :99 upward, so runs started at the same moment
            // (other test processes, a developer's own) race for the same number; one then loses its
            // server mid-run. Starting the search at a random number keeps them apart.
            start.ArgumentList.Add("-a");
            start.ArgumentList.Add("-n");
            start.ArgumentList.Add(Random.Shared.Next(200, 5000).ToString(System.Globalization.CultureInfo.InvariantCulture));
            foreach (var a in xvfbArguments) start.ArgumentList.Add(a);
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
    public static string FindGame()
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
