using Inkguard.Engine.Logging;
using Inkguard.Engine.Storage;

namespace Inkguard.Game.Persistence;

/// <summary>
/// Keeps one object as a one-line JSON file. The file's path is the persistent data path with the
/// file name appended as it is, with no separator put between them (the game's data path ends
/// with one, so the file lands inside the data folder).
/// </summary>
public sealed class LocalStorageDao<T> : IDao<T>
{
    private readonly string _filename;
    private readonly string _filePath;
    private readonly ILog _log;
    private readonly Action<string, string>? _replace;

    // Set when the last load found a file it could not read (an I/O error) or could not parse (one
    // bad byte is enough). The file may hold the player's whole progress, so before anything
    // replaces or deletes it, it is moved aside and kept.
    private bool _unreadFileOnDisk;
    private string _unreadBecause = "";

    // What the file holds, for log lines: "progress" for the player's record.
    private static readonly string What = typeof(T) == typeof(CommonGameData) ? "progress" : typeof(T).Name;

    public LocalStorageDao(string filename, string persistentDataPath, ILog log)
        : this(filename, persistentDataPath, log, replace: null)
    {
    }

    /// <summary>With the final rename of a write given; tests pass a failing one to play a crash.</summary>
    internal LocalStorageDao(string filename, string persistentDataPath, ILog log, Action<string, string>? replace)
    {
        ArgumentException.ThrowIfNullOrEmpty(filename);
        ArgumentNullException.ThrowIfNull(persistentDataPath);
        ArgumentNullException.ThrowIfNull(log);
        _filename = filename;
        _filePath = persistentDataPath + filename;
        _log = log;
        _replace = replace;
    }

    public string FileName => _filename;
    public string FilePath => _filePath;

    public void Save(T entity)
    {
        if (!KeepUnreadFileAside()) return;
        FileHandling.CreateDirectoryIfDoesntExistAndWriteAllText(_filePath, GameDataJson.Write(entity), _log, _replace, $"Could not save {What} to {_filePath}");
    }

    /// <summary>
    /// The stored object; null when there is no file or its text is not the object's JSON. A file
    /// that is there but cannot be read is logged as an error and also gives null, so a broken disk
    /// does not stop the game from starting. Either way the file is kept aside, not overwritten or
    /// deleted, by the next save or remove.
    /// </summary>
    public T? Load()
    {
        _unreadFileOnDisk = false;
        if (!File.Exists(_filePath)) return default;
        string text;
        try
        {
            text = File.ReadAllText(_filePath);
        }
        catch (Exception e) when (FileHandling.IsFileError(e))
        {
            _log.Error($"Could not read {What} from {_filePath}: {e.Message}");
            _unreadFileOnDisk = true;
            _unreadBecause = "could not be read";
            return default;
        }
        if (GameDataJson.TryRead<T>(text, out var value)) return value;
        _unreadFileOnDisk = true;
        _unreadBecause = "is not a saved record";
        return default;
    }

    public void Remove()
    {
        if (!KeepUnreadFileAside()) return;
        if (File.Exists(_filePath)) FileHandling.DeleteIfExists(_filePath, _log, $"Could not delete the saved {What} {_filePath}");
    }

    /// <summary>
    /// Moves a file that the last load could not read or parse out of the way. False when it could not be
    /// moved: then it is left exactly as it is and must not be written over or deleted (a later
    /// save tries again).
    /// </summary>
    private bool KeepUnreadFileAside()
    {
        if (!_unreadFileOnDisk) return true;
        try
        {
            if (File.Exists(_filePath))
                _log.Warning($"Kept {_filePath}, which {_unreadBecause}, as {AtomicFile.MoveAside(_filePath, "unread")}");
            _unreadFileOnDisk = false;
            return true;
        }
        catch (Exception e) when (FileHandling.IsFileError(e))
        {
            _log.Error($"Left {_filePath}, which {_unreadBecause}, as it is and did not replace it: {e.Message}");
            return false;
        }
    }
}
