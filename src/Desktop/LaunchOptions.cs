using System.Globalization;

namespace Inkguard.Desktop;

/// <summary>Command-line options of the game.</summary>
public sealed record LaunchOptions
{
    public string? Scene { get; init; }
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public bool Headless { get; init; }
    public string? DataDir { get; init; }
    /// <summary>Start with the debug view (collider outlines, navigation) on; F3 toggles it.</summary>
    public bool DebugDraw { get; init; }
    /// <summary>Let the developer keys (R, T, P) change the progress record; without it they do nothing.</summary>
    public bool Developer { get; init; }
    /// <summary>The seed of the run's random source (none: taken from the clock and written to the log).</summary>
    public int? Seed { get; init; }
    /// <summary>Write the run (seed, version, every frame's input, world fingerprints) to this file.</summary>
    public string? Record { get; init; }
    /// <summary>Play this recording instead of the mouse and keyboard, checking it agrees with the original run.</summary>
    public string? Replay { get; init; }
    /// <summary>The game plays itself through the pointer, level after level (or until --frames).</summary>
    public bool Autoplay { get; init; }
    /// <summary>Check every level scene's data without playing, print one line per problem and a summary, and quit.</summary>
    public bool Validate { get; init; }

    /// <summary>The scene the game opens in when no --scene is given.</summary>
    public const string DefaultScene = "Splash";

    public const string Usage =
        "Usage: Inkguard [--scene NAME] [--frames N] [--screenshot FILE.png] [--headless] [--data-dir DIR] [--debug-draw]"
        + " [--developer] [--seed N] [--autoplay] [--record FILE | --replay FILE] | --validate";

    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var options = new LaunchOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string Value() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{args[i]} needs a value. {Usage}");
            options = args[i] switch
            {
                "--scene" => options with { Scene = Value() },
                "--frames" => options with { Frames = ParseFrames(Value()) },
                "--screenshot" => options with { Screenshot = ParseScreenshot(Value()) },
                "--headless" => options with { Headless = true },
                "--data-dir" => options with { DataDir = ParseDataDir(Value()) },
                "--debug-draw" => options with { DebugDraw = true },
                "--developer" => options with { Developer = true },
                "--seed" => options with { Seed = ParseSeed(Value()) },
                "--record" => options with { Record = ParseFile("--record", Value()) },
                "--replay" => options with { Replay = ParseFile("--replay", Value()) },
                "--autoplay" => options with { Autoplay = true },
                "--validate" => options with { Validate = true },
                _ => throw new ArgumentException($"Unknown option \"{args[i]}\". {Usage}"),
            };
        }
        // A replay brings its own seed, start scene and data folder: the run it repeats chose them.
        if (options.Replay is not null)
        {
            var clash = options.Seed is not null ? "--seed" : options.Record is not null ? "--record"
                : options.Autoplay ? "--autoplay"
                : options.Scene is not null ? "--scene" : options.DataDir is not null ? "--data-dir" : null;
            if (clash is not null)
                throw new ArgumentException($"--replay repeats a recorded run with its own seed, scene, data and input, so it cannot be given {clash}.");
        }
        return options;
    }

    private static int ParseSeed(string text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n)
            ? n
            : throw new ArgumentException($"--seed takes a whole number, not \"{text}\".");

    private static string ParseFile(string option, string path)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new ArgumentException($"{option} needs a file name.");
        if (Directory.Exists(path)) throw new ArgumentException($"{option} takes a file, but \"{path}\" is a folder.");
        return path;
    }

    private static int ParseFrames(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0
            ? n
            : throw new ArgumentException($"--frames takes a positive whole number, not \"{text}\".");

    private static string ParseScreenshot(string path) =>
        path.EndsWith(".png", StringComparison.OrdinalIgnoreCase) && Path.GetFileNameWithoutExtension(path).Length > 0
            ? path
            : throw new ArgumentException($"--screenshot writes a PNG: give a file name ending in .png, not \"{path}\".");

    // The folder itself is made on the first save; a file in its place would only fail then.
    private static string ParseDataDir(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new ArgumentException("--data-dir needs a folder.");
        if (File.Exists(path)) throw new ArgumentException($"--data-dir takes a folder, but \"{path}\" is a file.");
        return path;
    }
}
