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
    /// <summary>Print the options and quit.</summary>
    public bool Help { get; init; }

    /// <summary>The scene the game opens in when no --scene is given.</summary>
    public const string DefaultScene = "Splash";

    public const string Usage =
        "Usage: Inkguard [--scene NAME] [--frames N] [--screenshot FILE.png] [--headless] [--data-dir DIR] [--debug-draw]"
        + " [--developer] [--seed N] [--autoplay] [--record FILE | --replay FILE] | --validate";

    /// <summary>What --help prints.</summary>
    public const string HelpText =
        Usage + "\n\n"
        + "Starts the game: the splash, then the level of your saved progress (Level_0 for a new player).\n"
        + "A machine without a display runs it under a virtual one: xvfb-run -a dotnet run --project src/Desktop\n\n"
        + "  --scene NAME          start in scene NAME: Level_N opens that level through the game's own start\n"
        + "                        (the black fade, the level's services); a demo scene opens on its own\n"
        + "  --frames N            quit after N frames, each stepping 1/60 s, so a run repeats\n"
        + "  --screenshot FILE.png write a picture of the last frame\n"
        + "  --headless            no window: the same frames, nothing drawn (until Ctrl+C without --frames)\n"
        + "  --data-dir DIR        keep the save (commonPlayerData), preferences and events.jsonl in DIR\n"
        + "                        (default $XDG_DATA_HOME/inkguard, else ~/.local/share/inkguard)\n"
        + "  --debug-draw          start with the debug view on (F3 toggles it)\n"
        + "  --developer           let the developer keys change the progress record\n"
        + "  --seed N              the run's random seed (default: from the clock, written to the log)\n"
        + "  --autoplay            the game plays itself, level after level\n"
        + "  --record FILE         write the run (seed, input, fingerprints) to FILE\n"
        + "  --replay FILE         play a recorded run again and say where it first differs\n"
        + "  --validate            check every level's data without playing: one line per problem, a summary,\n"
        + "                        exit 1 when there is any problem\n"
        + "  --help                print this and quit";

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
                "--help" or "-h" => options with { Help = true },
                _ => throw new ArgumentException($"Unknown option \"{args[i]}\". {Usage}"),
            };
        }
        // A replay brings its own seed, start scene and data folder: the run it repeats chose them.
        if (options.Replay is not null)
        {
            var clash = options.Seed is not null ? "--seed" : options.Record is not null ? "--record"
                : options.Autoplay ? "--autoplay" : options.Developer ? "--developer"
                : options.Scene is not null ? "--scene" : options.DataDir is not null ? "--data-dir" : null;
            if (clash is not null)
                throw new ArgumentException($"--replay repeats a recorded run with its own seed, scene, data, settings and input, so it cannot be given {clash}.");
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
