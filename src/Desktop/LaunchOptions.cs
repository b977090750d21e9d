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

    /// <summary>The scene the game opens in when no --scene is given.</summary>
    public const string DefaultScene = "Splash";

    public const string Usage =
        "Usage: Inkguard [--scene NAME] [--frames N] [--screenshot FILE.png] [--headless] [--data-dir DIR] [--debug-draw]";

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
                _ => throw new ArgumentException($"Unknown option \"{args[i]}\". {Usage}"),
            };
        }
        return options;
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
