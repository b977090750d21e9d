using Inkguard.Engine.Storage;

namespace Inkguard.Engine.Replay;

/// <summary>
/// The data folder's own files at the start of a recorded run (the save, the preferences), so its
/// replay starts from the same progress without touching the player's folder. Event logs (*.jsonl),
/// files set aside as unreadable and temporary files are left out: the run does not read them.
/// </summary>
public static class DataFolderSnapshot
{
    public static List<RecordedFile> Take(DataFolder folder)
    {
        var files = new List<RecordedFile>();
        if (!Directory.Exists(folder.Root)) return files;
        foreach (var path in Directory.EnumerateFiles(folder.Root).Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileName(path);
            if (name.EndsWith(".jsonl", StringComparison.Ordinal) || name.Contains(".unread-", StringComparison.Ordinal)
                || name.EndsWith(".tmp", StringComparison.Ordinal) || name.StartsWith('.'))
                continue;
            var info = new FileInfo(path);
            if (info.Length > RecordingFormat.MaxFileBytes || files.Count == RecordingFormat.MaxEntries) continue;
            try
            {
                files.Add(new RecordedFile(name, File.ReadAllBytes(path)));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A file the run cannot read either: the replay starts without it, as the run did.
            }
        }
        return files;
    }

    /// <summary>Writes the recorded files into <paramref name="folder"/> (a fresh one for the replay).</summary>
    public static void Restore(IReadOnlyList<RecordedFile> files, DataFolder folder)
    {
        Directory.CreateDirectory(folder.Root);
        foreach (var file in files)
        {
            // A recorded name is a bare file name; anything else is not one we wrote.
            if (file.Name != Path.GetFileName(file.Name) || file.Name is "" or "." or "..")
                throw new RecordingException($"The recording names a data file \"{file.Name}\" outside its folder.");
            File.WriteAllBytes(folder.PathOf(file.Name), file.Content);
        }
    }
}
