/*
 * Runs the save system in a small world with real file storage and follows a save request to the
 * disk. A request is an event component on an entity of its own; on the next Run the system wraps
 * the world's GameDataComponent in a new record, passes it to the service, logs a line and removes
 * the request. Level wires this chain together, and RecordingDao sits between service and file to
 * count the writes.
 */
using Inkguard.Ecs;
using Inkguard.Game.Persistence;
using Inkguard.Game.World;

namespace Inkguard.Game.Tests.Persistence;

public class SaveGameDataSystemTests
{
    /// <summary>The real file storage, noting the file's text after every write.</summary>
    private sealed class RecordingDao(IDao<CommonGameData> inner, string path) : IDao<CommonGameData>
    {
        public List<string> Writes { get; } = new();
        /// <summary>
        /// The text is read after the inner save returns. A failed save is logged and not thrown,
        /// so the file may be absent, and an empty string is then noted.
        /// </summary>
        public void Save(CommonGameData entity) { inner.Save(entity); Writes.Add(File.Exists(path) ? File.ReadAllText(path) : ""); }
        public CommonGameData? Load() => inner.Load();
        public void Remove() => inner.Remove();
    }

    private sealed class Level
    {
        /// <summary>
        /// The order matters: the service needs the storage and the system needs the service. World
        /// is already there, because property initializers run before the constructor body. Init
        /// comes last, before a test calls Run.
        /// </summary>
        public Level(DataFolderFixture data)
        {
            Dao = new RecordingDao(data.Dao(), data.SavePath);
            Service = new CommonGameDataService(Dao);
            Systems = new EcsSystems(World).Add(new SaveGameDataSystem(Service, data.Log));
            Systems.Init();
        }

        public EcsWorld World { get; } = new();
        public RecordingDao Dao { get; }
        public CommonGameDataService Service { get; }
        public EcsSystems Systems { get; }

        public EcsEntity AddGameData(CommonGameData from)
        {
            var entity = World.NewEntity();
            // Add returns a reference to the stored component, so this assignment fills the
            // world's slot. The values are copied, while the item list stays shared with the
            // record passed in.
            World.Add<GameDataComponent>(entity) = from.GameData;
            return entity;
        }

        /// <summary>
        /// A new entity per request lets several requests wait in the same frame without colliding
        /// on one component.
        /// </summary>
        public void RequestSave() => World.Add<SaveGameDataEventComponent>(World.NewEntity());
    }

    [Fact]
    public void A_request_saves_a_copy_of_the_worlds_record_that_shares_its_item_list()
    {
        using var data = new DataFolderFixture();
        var level = new Level(data);
        // Saving first makes this record the cached one, with a list in it. A bare new record has
        // a null list, and the Add on PlayerItems below would fail.
        level.Service.Save(CommonGameDataStartup.CreateFresh(DateTime.Now));  // as the splash scene leaves it
        var cached = level.Service.GetData();
        var gameData = level.AddGameData(cached);
        // The ref is needed: without it the next lines would change a local copy, and the level
        // index 3 would not reach the world.
        ref var inWorld = ref level.World.Get<GameDataComponent>(gameData);
        inWorld.ValueGameData.CurrentLevelIndex = 3;
        inWorld.ReferenceGameData.PlayerItems!.Add(new ShopItemPlayerData(new GameItemID("cap", 1, EItemType.Skin), 1));

        level.RequestSave();
        level.Systems.Run();

        var saved = level.Service.GetData();
        // The system builds a new record for the save, so the cached object is replaced, not
        // updated in place.
        Assert.NotSame(cached, saved);
        Assert.Equal(3, saved.GameData.ValueGameData.CurrentLevelIndex);
        Assert.Same(cached.GameData.ReferenceGameData.PlayerItems, saved.GameData.ReferenceGameData.PlayerItems);
        Assert.Equal(3, data.Dao().Load()!.GameData.ValueGameData.CurrentLevelIndex);
        // The handled request is gone from its pool; if it stayed, every later frame would save
        // again.
        Assert.Equal(0, level.World.GetPool<SaveGameDataEventComponent>().Count);

        // The value part was copied: later changes in the world stay out of the cached record until the next save.
        level.World.Get<GameDataComponent>(gameData).ValueGameData.CurrentLevelIndex = 4;
        Assert.Equal(3, saved.GameData.ValueGameData.CurrentLevelIndex);
        // The list is shared: clearing it in the world empties the cached record's list too, unsaved.
        level.World.Get<GameDataComponent>(gameData).ReferenceGameData.PlayerItems!.Clear();
        // The service still holds the record from the last save, yet its list is now empty,
        // because the world and the cache point at one list. The file keeps the item until the
        // next save.
        Assert.Empty(level.Service.GetData().GameData.ReferenceGameData.PlayerItems!);
    }

    [Fact]
    public void Two_requests_in_one_frame_write_the_same_file_twice_and_log_twice_then_none_until_the_next_request()
    {
        using var data = new DataFolderFixture();
        var level = new Level(data);
        level.AddGameData(level.Service.GetData());

        // Requests are not merged: two in one frame give two writes of identical text and two log
        // lines. The second Run finds no request, so the count stays at 2.
        level.RequestSave();
        level.RequestSave();
        level.Systems.Run();

        Assert.Equal(2, level.Dao.Writes.Count);
        Assert.Equal(level.Dao.Writes[0], level.Dao.Writes[1]);
        Assert.Equal(new[] { "SAVEE", "SAVEE" }, data.Capture.Infos);

        level.Systems.Run();
        Assert.Equal(2, level.Dao.Writes.Count);
    }

    [Fact]
    public void The_save_line_is_logged_even_when_the_write_fails()
    {
        using var data = new DataFolderFixture();
        Directory.CreateDirectory(data.Scratch);
        // A file in the data folder's place makes the write fail, as the folder cannot be created.
        File.WriteAllText(data.Folder.Root, "a file where the data folder should be");
        var level = new Level(data);
        level.AddGameData(new CommonGameData());

        level.RequestSave();
        level.Systems.Run();

        Assert.Single(data.Capture.Errors);
        // The line therefore means that a request was handled, not that progress is on disk; the
        // captured error is what tells the difference.
        Assert.Equal(new[] { "SAVEE" }, data.Capture.Infos);
    }
}
