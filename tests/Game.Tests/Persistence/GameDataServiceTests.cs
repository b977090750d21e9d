/*
 * Checks how the save record moves between a caching service, a file storage object and the disk,
 * including damaged, locked, blocked and half-written files. Every test builds its own
 * DataFolderFixture over a fresh temporary folder, so no test sees another's save. The fixture's
 * Service() and Dao() return a new object per call over the same path, which is how a test tells
 * disk from cache: a value seen through a second object must have come from the file. Storage
 * failures are expected as lines in the captured log, not as exceptions.
 */
using Inkguard.Engine.Storage;
using Inkguard.Game.Persistence;

namespace Inkguard.Game.Tests.Persistence;

public class GameDataServiceTests
{
    /// <summary>
    /// Version 22 sets these records apart from a default one, whose version is 0. The null list is
    /// allowed because the ReferenceGameData constructor puts a list in its place.
    /// </summary>
    private static CommonGameData Record(int stars) =>
        new() { GameData = new GameDataComponent(new ValueGameData { UpdateVersionShot = 22, EarnedStars = stars }, new ReferenceGameData(null)) };

    [Fact]
    public void Without_a_file_GetData_gives_one_default_record_and_writes_nothing()
    {
        using var data = new DataFolderFixture();
        var service = data.Service();

        var first = service.GetData();
        // The default record is cached on the first call, so callers share one instance even when
        // nothing was ever saved.
        Assert.Same(first, service.GetData());
        Assert.Equal(0, first.GameData.ValueGameData.UpdateVersionShot);
        Assert.False(File.Exists(data.SavePath));
        // Reading must not make the data folder either; it appears with the first write.
        Assert.False(Directory.Exists(data.Folder.Root));
    }

    [Fact]
    public void Save_caches_the_object_itself_and_Remove_makes_the_next_GetData_read_the_disk()
    {
        using var data = new DataFolderFixture();
        var service = data.Service();
        var a = Record(stars: 7);

        service.Save(a);
        // Save keeps the caller's reference and makes no copy, so a later change to that object
        // shows in GetData before it reaches the file.
        Assert.Same(a, service.GetData());
        Assert.Equal(GameDataJson.Write(a), data.ReadSave());
        Assert.Equal(7, data.Dao().Load()!.GameData.ValueGameData.EarnedStars);  // another storage object, same file

        service.Remove();
        Assert.False(File.Exists(data.SavePath));
        // This read caches a default record in turn. Without the second Remove below, the last
        // GetData would return that cached 0 instead of the 3 written through another storage
        // object.
        var afterRemove = service.GetData();
        Assert.NotSame(a, afterRemove);
        Assert.Equal(0, afterRemove.GameData.ValueGameData.EarnedStars);

        // Once removed, the cache is gone: a file written meanwhile is what the next read sees.
        service.Remove();
        data.Dao().Save(Record(stars: 3));
        Assert.Equal(3, service.GetData().GameData.ValueGameData.EarnedStars);
    }

    /// <summary>
    /// Unparsable text is treated like a missing file: Load gives null and the service falls back
    /// on a default record. Nothing is logged, and the text is left as it was until something saves
    /// over it.
    /// </summary>
    [Theory]
    [InlineData("{")]
    [InlineData("")]
    [InlineData("not json")]
    public void A_file_that_does_not_parse_loads_as_nothing_and_stays_on_disk(string text)
    {
        using var data = new DataFolderFixture();
        data.WriteSave(text);

        Assert.Null(data.Dao().Load());
        var record = data.Service().GetData();
        Assert.Equal(0, record.GameData.ValueGameData.UpdateVersionShot);
        // GetData must not write its default back, or the unreadable text would be lost merely by
        // starting the game.
        Assert.Equal(text, data.ReadSave());
        Assert.Empty(data.Capture.Errors);
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_logged_and_the_game_starts_with_a_default_record()
    {
        using var data = new DataFolderFixture();
        data.WriteSave(DataFolderFixture.FreshRecordJson);
        // Held open exclusively: reading it fails with an I/O error, as a broken disk would.
        using (new FileStream(data.SavePath, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            // The read happens while the exclusive handle is open, so it fails with an I/O error,
            // which the storage turns into a log line and no record.
            var record = data.Service().GetData();
            Assert.Equal(0, record.GameData.ValueGameData.UpdateVersionShot);
        }
        Assert.Single(data.Capture.Errors);
        // With the handle closed, the same file loads with its 22, which shows that the failed
        // read changed nothing on disk.
        Assert.Equal(22, data.Dao().Load()!.GameData.ValueGameData.UpdateVersionShot);
    }

    /// <summary>
    /// The path is plain text joining: a data path ending in "files" plus "commonPlayerData" gives
    /// "filescommonPlayerData", a sibling of the folder and not a file inside it. Inserting a
    /// separator would move the file for callers that pass such a path.
    /// </summary>
    [Fact]
    public void The_file_path_is_the_data_path_with_the_name_appended_without_a_separator()
    {
        using var data = new DataFolderFixture();
        var files = Path.Combine(data.Scratch, "app", "files");
        var dao = new LocalStorageDao<CommonGameData>("commonPlayerData", files, data.Log);

        dao.Save(Record(stars: 1));

        var expected = Path.Combine(data.Scratch, "app", "filescommonPlayerData");
        Assert.Equal(expected, dao.FilePath);
        Assert.True(File.Exists(expected));
        // Save creates the missing parent "app", but no "files" folder, since that name is just
        // the front part of the file name.
        Assert.False(Directory.Exists(files));
        Assert.Equal(1, dao.Load()!.GameData.ValueGameData.EarnedStars);

        // The game's own data path ends with a separator, so its save file is inside the data folder.
        Assert.Equal(data.SavePath, data.Dao().FilePath);
    }

    [Fact]
    public void A_failed_write_is_logged_and_the_cached_record_is_still_the_new_one()
    {
        using var data = new DataFolderFixture();
        // A file where the data folder should be: the folder cannot be made.
        Directory.CreateDirectory(data.Scratch);
        // WriteAllText does not create missing parents, so the scratch folder has to exist before
        // this blocking file can be put in it.
        File.WriteAllText(Path.TrimEndingDirectorySeparator(data.Folder.Root), "in the way");
        var service = data.Service();
        var a = Record(stars: 2);

        service.Save(a);

        // The cache takes the new record although the write failed, so the running game goes on
        // with its latest progress while the disk has none of it.
        Assert.Same(a, service.GetData());
        // The line says what the game was doing and what is in the way, not only the system's words.
        var error = Assert.Single(data.Capture.Errors);
        // The middle of the line is the system's own wording, which differs between platforms, so
        // just its two ends are compared.
        Assert.StartsWith($"Could not save progress to {data.SavePath}: ", error, StringComparison.Ordinal);
        Assert.EndsWith($"({data.Folder.Root} is a file, not a folder)", error, StringComparison.Ordinal);
        data.Capture.Clear();
        service.Remove();  // nothing there to delete: no error
        Assert.Empty(data.Capture.Errors);
    }

    [Fact]
    public void A_folder_in_place_of_the_save_file_is_named_in_the_error_line()
    {
        using var data = new DataFolderFixture();
        // This also creates the data folder as a parent, leaving the directory in the save file's
        // place as the one obstacle.
        Directory.CreateDirectory(data.SavePath);

        data.Service().Save(Record(stars: 1));

        var error = Assert.Single(data.Capture.Errors);
        Assert.StartsWith($"Could not save progress to {data.SavePath}: ", error, StringComparison.Ordinal);
        Assert.EndsWith($"({data.SavePath} is a folder, not a file)", error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_write_interrupted_before_the_rename_leaves_the_previous_save_intact_and_readable()
    {
        using var data = new DataFolderFixture();
        data.Service().Save(Record(stars: 5));
        var before = data.ReadSave();
        string? temporary = null;
        // The last argument replaces the step that puts the finished temporary file in place of
        // the save. It is handed the temporary path, and throwing from it stops the save after the
        // new text is written but before the old file is touched.
        var crashing = new LocalStorageDao<CommonGameData>("commonPlayerData", data.Folder.PersistentDataPath, data.Log,
            (temp, _) =>
            {
                temporary = temp;
                Assert.Contains("\"EarnedStars\":6", File.ReadAllText(temp), StringComparison.Ordinal);
                throw new IOException("the machine lost power");
            });

        new CommonGameDataService(crashing).Save(Record(stars: 6));

        // The whole line can be compared here because the exception text comes from the test
        // itself.
        Assert.Equal(new[] { $"Could not save progress to {data.SavePath}: the machine lost power" }, data.Capture.Errors);
        Assert.Equal(before, data.ReadSave());
        // A new service has an empty cache, so the 5 is read from the surviving file; the crashing
        // service would have answered 6.
        Assert.Equal(5, data.Service().GetData().GameData.ValueGameData.EarnedStars);
        Assert.NotNull(temporary);
        // The temporary file is cleaned up when the replacing step throws, so a failed save leaves
        // no debris behind.
        Assert.False(File.Exists(temporary));
    }

    [Fact]
    public void A_temporary_file_left_by_a_crash_does_not_disturb_the_next_load_or_save()
    {
        using var data = new DataFolderFixture();
        data.Service().Save(Record(stars: 5));
        // Plants cut-off text exactly where the next save will put its temporary file. The load
        // must ignore it and still give 5, and the save must overwrite it and then move it away,
        // giving 8.
        File.WriteAllText(AtomicFile.TemporaryPathFor(data.SavePath), "{\"GameData\":{\"Valu");  // torn

        Assert.Equal(5, data.Service().GetData().GameData.ValueGameData.EarnedStars);
        data.Service().Save(Record(stars: 8));
        Assert.Equal(8, data.Service().GetData().GameData.ValueGameData.EarnedStars);
        Assert.False(File.Exists(AtomicFile.TemporaryPathFor(data.SavePath)));
    }
}
