using System.Text;

namespace Inkguard.Engine.Storage;

/// <summary>
/// Whole-file reads and writes that a crash cannot tear: the new contents go to a temporary file
/// beside the target, are flushed to the disk, and only then renamed over the old file. A reader
/// therefore sees either the old file or the new one, never a half-written or empty one.
/// Errors are thrown; callers decide whether to log and go on.
/// </summary>
public static class AtomicFile
{
    /// <summary>UTF-8 without a byte-order mark.</summary>
    public static readonly Encoding Utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);

    /// <summary>The temporary file a write of <paramref name="path"/> goes through.</summary>
    public static string TemporaryPathFor(string path) => path + ".tmp";

    public static void WriteAllText(string path, string contents) =>
        WriteAllBytes(path, Utf8.GetBytes(contents), Replace);

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> contents) =>
        WriteAllBytes(path, contents, Replace);

    /// <summary>
    /// The write with its last step given: <paramref name="replace"/>(temporary, target) must move the
    /// temporary file over the target. Tests pass a failing one to play a crash before the rename.
    /// </summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> contents, Action<string, string> replace)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(replace);
        CreateDirectoryFor(path);

        var temporary = TemporaryPathFor(path);
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(contents);
                stream.Flush(flushToDisk: true);
            }
            replace(temporary, path);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    /// <summary>Creates the folder that holds <paramref name="path"/> (and its parents) if it is missing.</summary>
    public static void CreateDirectoryFor(string path)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(directory) && !Directory.Exists(directory))
            Directory.CreateDirectory(directory);
    }

    /// <summary>
    /// Renames the file to a new name beside it, <c>path.label-yyyyMMdd-HHmmss</c> (UTC, with a
    /// counter when that name is taken), never over another file, and returns the new name. For a
    /// file whose contents could not be read: it is kept for the player instead of being replaced.
    /// </summary>
    public static string MoveAside(string path, string label)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentException.ThrowIfNullOrEmpty(label);
        var stem = $"{path}.{label}-{DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture)}";
        var aside = stem;
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++) aside = $"{stem}-{n}";
        File.Move(path, aside, overwrite: false);
        return aside;
    }

    /// <summary>
    /// What stands in the way of writing <paramref name="path"/>, when the file system says so only
    /// vaguely ("Is a directory", "The file … already exists"): a folder where the file should be,
    /// or a file where one of its folders should be. Null when neither is the case.
    /// </summary>
    public static string? Obstacle(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            if (Directory.Exists(full)) return $"{full} is a folder, not a file";
            for (var dir = Path.GetDirectoryName(full); !string.IsNullOrEmpty(dir); dir = Path.GetDirectoryName(dir))
                if (File.Exists(dir)) return $"{dir} is a file, not a folder";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException)
        {
        }
        return null;
    }

    /// <summary>"message" or "message (what stands in the way)", for a failed write of <paramref name="path"/>.</summary>
    public static string Explain(Exception error, string path) =>
        Obstacle(path) is { } obstacle ? $"{error.Message} ({obstacle})" : error.Message;

    /// <summary>The whole file as UTF-8 text (a byte-order mark, if any, is dropped).</summary>
    public static string ReadAllText(string path) => File.ReadAllText(path, Utf8);

    private static void Replace(string temporary, string target) => File.Move(temporary, target, overwrite: true);

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
