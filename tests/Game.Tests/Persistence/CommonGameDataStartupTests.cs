/*
 * Covers what happens to the player's record at game start: made fresh, kept, replaced or set
 * aside. Each test prepares the save file in a temporary folder, calls PrepareRecord and compares
 * the returned map index, the file's text and, where it matters, the preferences and the log. The
 * texts are edits of the fixture's fresh record, so a change to the saved format has to be carried
 * into the fragments replaced here.
 */
using Inkguard.Engine.Storage;
using Inkguard.Game.Persistence;

namespace Inkguard.Game.Tests.Persistence;

public class CommonGameDataStartupTests
{
    private static readonly DateTime Now = new(2026, 12, 23, 10, 30, 0, DateTimeKind.Local);

    /// <summary>
    /// Stands for the scenes in the build: maps 0 to 5 exist, so a stored 7 is missing while 3 and
    /// 4 are valid.
    /// </summary>
    private static bool MapsUpTo5(string scene) =>
        scene is "Level_0" or "Level_1" or "Level_2" or "Level_3" or "Level_4" or "Level_5";

    /// <summary>
    /// Opens the preferences file in the same data folder as the save, so each test starts with its
    /// own empty set.
    /// </summary>
    private static Preferences Prefs(DataFolderFixture data) => new(data.Folder.PathOf(Preferences.FileName), data.Log);

    [Fact]
    public void A_new_player_gets_the_fresh_record_written_at_once_and_the_stick_tutorial_again()
    {
        using var data = new DataFolderFixture();
        var service = data.Service();
        var prefs = Prefs(data);

        int map = CommonGameDataStartup.PrepareRecord(service, prefs, MapsUpTo5, Now);

        Assert.Equal(0, map);
        // The file is compared straight after the call, with no save by the test, so PrepareRecord
        // itself must have written it.
        Assert.Equal(DataFolderFixture.FreshRecordJson, data.ReadSave());
        Assert.Equal(1, prefs.GetInt("StickTutorial"));
        var record = service.GetData();
        // The first play date is checked on the record in memory; the saved text equals the fixed
        // one without it.
        Assert.Equal(Now, record.GameData.ValueGameData.FirstPlayDate);
        Assert.Equal(DateTime.MinValue, record.GameData.ValueGameData.CurrentLevelStartTime);
        Assert.NotNull(record.GameData.ReferenceGameData.PlayerItems);
    }

    /// <summary>
    /// The current number is 22. A newer number is refused just like an older one or 0, so the
    /// match must be exact.
    /// </summary>
    [Theory]
    [InlineData(21)]
    [InlineData(23)]
    [InlineData(0)]
    public void A_record_with_another_compatibility_number_is_replaced(int version)
    {
        using var data = new DataFolderFixture();
        // Replace leaves the text alone when a fragment isn't found, so the fragments must match
        // the fixture's record to the letter. The planted map 3 exists in the build; a return of 0
        // therefore means that the record was replaced and not that the map was missing.
        data.WriteSave(DataFolderFixture.FreshRecordJson
            .Replace("\"UpdateVersionShot\":22", $"\"UpdateVersionShot\":{version}", StringComparison.Ordinal)
            .Replace("\"EarnedStars\":0", "\"EarnedStars\":40", StringComparison.Ordinal)
            .Replace("\"CurrentMapIndex\":0", "\"CurrentMapIndex\":3", StringComparison.Ordinal)
            .Replace("\"PlayerItems\":[]", "\"PlayerItems\":[{\"itemID\":{\"Name\":\"cap\",\"Index\":1,\"ItemType\":2},\"ObtainedCount\":1}]", StringComparison.Ordinal));
        var service = data.Service();

        int map = CommonGameDataStartup.PrepareRecord(service, Prefs(data), MapsUpTo5, Now);

        Assert.Equal(0, map);
        Assert.Equal(DataFolderFixture.FreshRecordJson, data.ReadSave());
        Assert.Empty(service.GetData().GameData.ReferenceGameData.PlayerItems!);
    }

    [Fact]
    public void A_current_record_is_kept_and_a_map_missing_from_the_build_falls_back_to_0_without_a_save()
    {
        using var data = new DataFolderFixture();
        var stored = DataFolderFixture.FreshRecordJson
            .Replace("\"CurrentLevelIndex\":0,\"CurrentMapIndex\":0", "\"CurrentLevelIndex\":12,\"CurrentMapIndex\":7", StringComparison.Ordinal);
        data.WriteSave(stored);
        var service = data.Service();
        var prefs = Prefs(data);

        int map = CommonGameDataStartup.PrepareRecord(service, prefs, MapsUpTo5, Now);

        Assert.Equal(0, map);
        // The fallback changes only the record in memory. The level index stays 12 and the file
        // still says map 7, so the stored choice isn't lost until something saves.
        Assert.Equal(0, service.GetData().GameData.ValueGameData.CurrentMapIndex);
        Assert.Equal(12, service.GetData().GameData.ValueGameData.CurrentLevelIndex);
        Assert.Equal(stored, data.ReadSave());
        // The key is absent because the stick tutorial is reset only along with a fresh record.
        Assert.False(prefs.HasKey("StickTutorial"));

        // A map that exists is kept.
        data.WriteSave(stored.Replace("\"CurrentMapIndex\":7", "\"CurrentMapIndex\":4", StringComparison.Ordinal));
        // A new service is used so that nothing read for map 7 carries over into this case.
        Assert.Equal(4, CommonGameDataStartup.PrepareRecord(data.Service(), prefs, MapsUpTo5, Now));
    }

    [Fact]
    public void A_save_that_could_not_be_read_at_start_is_kept_beside_the_fresh_record_never_overwritten()
    {
        using var data = new DataFolderFixture();
        var progress = DataFolderFixture.FreshRecordJson
            .Replace("\"CurrentLevelIndex\":0,\"CurrentMapIndex\":0", "\"CurrentLevelIndex\":40,\"CurrentMapIndex\":3", StringComparison.Ordinal);
        data.WriteSave(progress);
        var service = data.Service();

        // Declared outside the using block, so the file is released before the checks below open
        // it.
        int map;
        // Held open exclusively: the read at start fails with an I/O error, as a flaky disk would.
        using (new FileStream(data.SavePath, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
            map = CommonGameDataStartup.PrepareRecord(service, Prefs(data), MapsUpTo5, Now);

        // The game goes on as for a new player, and its saves work...
        Assert.Equal(0, map);
        Assert.Equal(DataFolderFixture.FreshRecordJson, data.ReadSave());
        // A later save must go through normally after the failed read; it is read back through a
        // new storage object to show that it reached the disk.
        var next = CommonGameDataStartup.CreateFresh(Now);
        next.GameData.ValueGameData.CurrentLevelIndex = 1;
        service.Save(next);
        Assert.Equal(1, data.Dao().Load()!.GameData.ValueGameData.CurrentLevelIndex);

        // ...but the record it could not read is still on disk, whole, beside the save.
        var others = Directory.GetFiles(data.Folder.Root).Where(f => f != data.SavePath).ToList();
        var kept = Assert.Single(others);
        // The text is compared in full, so the player's level 40 and map 3 can still be recovered
        // from the kept file.
        Assert.Equal(progress, File.ReadAllText(kept));
        Assert.Contains(data.Capture.Warnings, line => line.Contains(kept, StringComparison.Ordinal));
    }

    /// <summary>
    /// The rows damage the record in the middle, near the start and at the end, so wherever parsing
    /// stops the whole file must be kept and not just the part that was read.
    /// </summary>
    [Theory]
    [InlineData("\"EarnedGems\":0", "\"EarnedGems\":5678x")]   // one bad byte
    [InlineData("{\"GameData\"", "{\"GameData\"\0")]
    [InlineData("\"PlayerItems\":[]}}}", "\"PlayerItems\":[")] // cut short
    public void A_save_that_does_not_parse_is_kept_aside_before_the_fresh_record_is_written(string find, string replace)
    {
        using var data = new DataFolderFixture();
        var progress = DataFolderFixture.FreshRecordJson.Replace(find, replace, StringComparison.Ordinal);
        data.WriteSave(progress);

        int map = CommonGameDataStartup.PrepareRecord(data.Service(), Prefs(data), MapsUpTo5, Now);

        // As before, the game starts with a fresh record...
        Assert.Equal(0, map);
        Assert.Equal(DataFolderFixture.FreshRecordJson, data.ReadSave());
        // ...but the player's old file is beside it, whole, and the log says where.
        var kept = Assert.Single(Directory.GetFiles(data.Folder.Root), f => f != data.SavePath);
        // The kept file is named after the save, with eight and six digits added after "unread".
        Assert.Matches(@"commonPlayerData\.unread-\d{8}-\d{6}$", kept);
        Assert.Equal(progress, File.ReadAllText(kept));
        // One warning has to name both paths, so that the log alone tells which save was set aside
        // and where it went.
        var warning = Assert.Single(data.Capture.Warnings);
        Assert.Contains(kept, warning, StringComparison.Ordinal);
        Assert.Contains(data.SavePath, warning, StringComparison.Ordinal);
    }
}
