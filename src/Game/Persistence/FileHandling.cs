using Inkguard.Engine.Logging;
using Inkguard.Engine.Storage;

namespace Inkguard.Game.Persistence;

/// <summary>
/// File operations of the game's storage. Writes and deletes never throw: a failure is logged as
/// an error and the game goes on with what it has in memory.
/// </summary>
public static class FileHandling
{
    /// <summary>
    /// Writes <paramref name="contents"/> as the whole file (UTF-8), creating its folder when missing.
    /// The write is atomic: a crash in the middle leaves the old file, never a torn one.
    /// </summary>
    public static void CreateDirectoryIfDoesntExistAndWriteAllText(string filename, string contents, ILog log) =>
        CreateDirectoryIfDoesntExistAndWriteAllText(filename, contents, log, replace: null, $"Could not write {filename}");

    /// <summary>
    /// The write with its final rename given (tests pass a failing one to play a crash) and the
    /// start of its error line, which says what the game was doing ("Could not save progress to …").
    /// </summary>
    internal static void CreateDirectoryIfDoesntExistAndWriteAllText(
        string filename, string contents, ILog log, Action<string, string>? replace, string failure)
    {
        try
        {
            CreateDirectoryIfDoesntExist(filename);
            var bytes = AtomicFile.Utf8.GetBytes(contents);
            if (replace is null) AtomicFile.WriteAllBytes(filename, bytes);
            else AtomicFile.WriteAllBytes(filename, bytes, replace);
        }
        catch (Exception e) when (IsFileError(e))
        {
            log.Error($"{failure}: {AtomicFile.Explain(e, filename)}");
        }
    }

    /// <summary>Creates the folder part of <paramref name="fileName"/>, with any missing parents.</summary>
    public static void CreateDirectoryIfDoesntExist(string fileName) => AtomicFile.CreateDirectoryFor(fileName);

    /// <summary>Deletes the file if it is there.</summary>
    public static void DeleteIfExists(string path, ILog log) => DeleteIfExists(path, log, $"Could not delete {path}");

    internal static void DeleteIfExists(string path, ILog log, string failure)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (IsFileError(e))
        {
            log.Error($"{failure}: {e.Message}");
        }
    }

    internal static bool IsFileError(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException
            or System.Security.SecurityException;
}
