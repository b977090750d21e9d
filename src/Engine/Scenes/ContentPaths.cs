namespace Inkguard.Engine.Scenes;

/// <summary>
/// Finds the content folder: INKGUARD_CONTENT if set, else a "content" folder beside the program,
/// else the nearest one above it (running from a build folder inside the repository).
/// </summary>
public static class ContentPaths
{
    public const string EnvironmentVariable = "INKGUARD_CONTENT";

    public static string FindRoot()
    {
        var fromEnvironment = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrEmpty(fromEnvironment))
        {
            if (!Directory.Exists(fromEnvironment))
                throw new DirectoryNotFoundException($"{EnvironmentVariable} names \"{fromEnvironment}\", which is not a folder.");
            return Path.GetFullPath(fromEnvironment);
        }
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "scenes"))) return candidate;
        }
        throw new DirectoryNotFoundException($"No content folder found beside or above {AppContext.BaseDirectory}; set {EnvironmentVariable}.");
    }
}
