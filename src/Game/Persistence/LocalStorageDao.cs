using Inkguard.Engine.Logging;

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

    public void Save(T entity) =>
        FileHandling.CreateDirectoryIfDoesntExistAndWriteAllText(_filePath, GameDataJson.Write(entity), _log, _replace);

    /// <summary>
    /// The stored object; null when there is no file or its text is not the object's JSON. A file
    /// that is there but cannot be read is logged as an error and also gives null, so a broken disk
    /// does not stop the game from starting.
    /// </summary>
    public T? Load()
    {
        if (!File.Exists(_filePath)) return default;
        string text;
        try
        {
            text = File.ReadAllText(_filePath);
        }
        catch (Exception e) when (FileHandling.IsFileError(e))
        {
            _log.Error($"Could not read {_filePath}: {e.Message}");
            return default;
        }
        return GameDataJson.TryRead<T>(text, out var value) ? value : default;
    }

    public void Remove()
    {
        if (File.Exists(_filePath)) FileHandling.DeleteIfExists(_filePath, _log);
    }
}
