namespace Inkguard.Engine.Storage;

/// <summary>
/// The folder where the game keeps what outlives a run: the save file, the preferences, event logs.
/// By default <c>$XDG_DATA_HOME/inkguard</c>, else <c>~/.local/share/inkguard</c>; a start-up option
/// (the desktop's <c>--data-dir</c>) overrides it. The folder is created on the first write, not here.
/// </summary>
public sealed class DataFolder
{
    public const string FolderName = "inkguard";

    public DataFolder(string root)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(root);
        Root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
    }

    /// <summary>The folder itself, as a full path without a trailing separator.</summary>
    public string Root { get; }

    /// <summary>
    /// The folder with a trailing separator. Code that forms a file path by appending a bare file
    /// name to the data path (the save file does) lands inside the folder with this form.
    /// </summary>
    public string PersistentDataPath => Root + Path.DirectorySeparatorChar;

    /// <summary>The full path of a file (or a relative path) inside the folder.</summary>
    public string PathOf(string relativePath) => Path.Combine(Root, relativePath);

    /// <summary>The default folder, from the environment (XDG base directories).</summary>
    public static DataFolder FromEnvironment() => new(DefaultRoot(Environment.GetEnvironmentVariable));

    /// <summary>
    /// <paramref name="overrideRoot"/> when one was given (a command-line option), else the default.
    /// </summary>
    public static DataFolder Resolve(string? overrideRoot) =>
        string.IsNullOrWhiteSpace(overrideRoot) ? FromEnvironment() : new DataFolder(overrideRoot);

    /// <summary>
    /// <c>$XDG_DATA_HOME/inkguard</c> when that variable holds an absolute path (relative ones are
    /// invalid by the XDG rules and ignored), else <c>$HOME/.local/share/inkguard</c>.
    /// </summary>
    public static string DefaultRoot(Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
            return Path.Combine(xdg, FolderName);

        var home = environment("HOME");
        if (string.IsNullOrWhiteSpace(home))
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrWhiteSpace(home))
            home = Path.GetTempPath();  // no home at all (a bare service account): still somewhere writable
        return Path.Combine(home, ".local", "share", FolderName);
    }

    public override string ToString() => Root;
}
