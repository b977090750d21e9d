using Inkguard.Engine.Logging;
using Inkguard.Engine.Storage;
using Inkguard.Game.Persistence;

namespace Inkguard.Game.Tests.Persistence;

/// <summary>A temporary data folder with the game's save file in it, and a log the test can read.</summary>
public sealed class DataFolderFixture : IDisposable
{
    public const string FreshRecordJson =
        "{\"GameData\":{\"ValueGameData\":{\"UpdateVersionShot\":22,\"EarnedStars\":0,\"EarnedGems\":0,\"CurrentLevelIndex\":0,"
        + "\"CurrentMapIndex\":0,\"IsNextLevelUnlocked\":false,\"EquippedWeapon\":{\"Name\":\"\",\"Index\":0,\"ItemType\":0},"
        + "\"IsNewItemAvaibleNotification\":false,\"DisabledVibration\":false},\"ReferenceGameData\":{\"PlayerItems\":[]}}}";

    private readonly string _root;

    /// <param name="parent">Where to make the folder (default: the temporary folder).</param>
    public DataFolderFixture(string? parent = null)
    {
        _root = Path.Combine(parent ?? Path.GetTempPath(), "inkguard-tests", Guid.NewGuid().ToString("N"));
        Folder = new DataFolder(Path.Combine(_root, "data"));
        Log = new Log(console: false);
        Capture = Log.Capture();
    }

    public DataFolder Folder { get; }
    public Log Log { get; }
    public LogCapture Capture { get; }

    public string SavePath => Folder.PathOf("commonPlayerData");

    /// <summary>A parent folder for paths outside the data folder.</summary>
    public string Scratch => _root;

    public LocalStorageDao<CommonGameData> Dao() => new("commonPlayerData", Folder.PersistentDataPath, Log);

    public CommonGameDataService Service() => new(Dao());

    public void WriteSave(string text)
    {
        Directory.CreateDirectory(Folder.Root);
        File.WriteAllText(SavePath, text);
    }

    public string ReadSave() => File.ReadAllText(SavePath);

    public void Dispose()
    {
        Capture.Dispose();
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }
}
