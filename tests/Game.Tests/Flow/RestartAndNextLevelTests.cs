/*
 * Checks what a level change keeps and what it resets: the next level advances and saves the
 * counters and loads a scene, a restart puts the level back without touching record or file, and
 * the developer keys alter the record only when enabled. Build makes the level in code, adds empty
 * scenes that can be loaded next, links the given record and starts the level. The tests then
 * change stages through the fixture and read the results from the ECS world, the loader's list and
 * the save file. Build has to come first in each test, because the fields are null until then and
 * Dispose uses the level too.
 */
using System.Numerics;
using Inkguard.Ecs;
using Inkguard.Engine.Core;
using Inkguard.Engine.Input;
using Inkguard.Engine.Scenes;
using Inkguard.Engine.Tweening;
using Inkguard.Game.Enemies;
using Inkguard.Game.Flow;
using Inkguard.Game.Level;
using Inkguard.Game.Persistence;
using Inkguard.Game.Player;
using Inkguard.Game.Tests.Support;
using Inkguard.Game.World;

namespace Inkguard.Game.Tests.Flow;

public sealed class RestartAndNextLevelTests : IDisposable
{
    private LevelFixture _level = null!;
    private PlayerView _player = null!;
    private FinishView _finish = null!;
    private MainCameraGroup _camera = null!;
    private EnemySpawnerView _spawner = null!;

    public void Dispose() => _level.Dispose();

    /// <summary>
    /// The names in levelScenes decide which maps can be found later; a map whose name is left out
    /// counts as a missing scene. The views are stored by the scene callback, so the tests can
    /// reach their entities afterwards.
    /// </summary>
    private void Build(ValueGameData values, params string[] levelScenes)
    {
        _level = new LevelFixture(scene =>
        {
            TestLevel.Road(scene);
            _player = TestLevel.Character(scene, new Vector3(0, 0, 1), hp: 2);
            _finish = TestLevel.Finish(scene, new Vector3(0, 0, 60));
            _camera = TestLevel.CameraGroup(scene);
            _spawner = TestLevel.Spawner(scene, new Vector3(0, 0, 500), 3);
        });
        var levels = new CodeSceneSource();
        // These scenes stay empty because the tests only look at which name was loaded.
        foreach (var name in levelScenes) levels.Add(name, _ => { });
        _level.Runtime.Scenes.AddSource(levels);
        TestLevel.Link(_level, values);
        TestLevel.Start(_level);
    }

    private EcsWorld World => _level.World;

    /// <summary>
    /// Looks the record up again on each use, so an assertion sees the values as they are after the
    /// change it follows.
    /// </summary>
    private ValueGameData Record => World.GetFilter<EcsFilter<GameDataComponent>>().Get1(0).ValueGameData;

    private string SaveFile => Path.Combine(_level.DataFolder, CommonGameDataInstaller.SaveFileName);

    /// <summary>
    /// Stars are left at 0 and gems start at 9, which the developer key test counts from.
    /// </summary>
    private static ValueGameData Values(int level, int map) => new() { UpdateVersionShot = 22, CurrentLevelIndex = level, CurrentMapIndex = map, EarnedGems = 9 };

    /// <summary>
    /// MapsCount is itself the last valid map index: with 2, map 1 leads to 2 and map 2 wraps to 0;
    /// with 3, map 3 wraps to 0.
    /// </summary>
    [Theory]
    [InlineData(2, 2, 0)]
    [InlineData(2, 1, 2)]
    [InlineData(3, 3, 0)]
    [InlineData(3, 0, 1)]
    public void The_next_level_advances_both_counters_wrapping_the_map_past_the_last_saves_and_loads_its_scene(int mapsCount, int map, int next)
    {
        Build(Values(7, map), "Level_0", "Level_1", "Level_2", "Level_3");
        _level.Config.Global.MapsCount = mapsCount;
        _level.Change(EGameStage.Play);
        _level.Change(EGameStage.LevelCompleted);

        _level.Change(EGameStage.LoadNextLevel);
        _level.Frames(1, 0.02f);

        Assert.Equal([$"Level_{next}"], _level.Loader.Loaded);
        // Only the map wraps; the level counter goes from 7 to 8 in all four cases.
        Assert.Equal((8, next), (Record.CurrentLevelIndex, Record.CurrentMapIndex));
        // Matches raw text, so it also depends on the two properties being written next to each
        // other, in this order and without spaces.
        Assert.Contains($"\"CurrentLevelIndex\":8,\"CurrentMapIndex\":{next},", File.ReadAllText(SaveFile));
        Assert.Empty(_level.Errors);
    }

    [Fact]
    public void A_next_map_whose_scene_is_missing_loads_map_0_instead_saves_that_and_names_the_missing_scene()
    {
        Build(Values(3, 2), "Level_0", "Level_1", "Level_2");
        // Map 2 leads to 3, which is within 5, so the fall to map 0 comes from the missing scene
        // and not from wrapping.
        _level.Config.Global.MapsCount = 5;
        _level.ExpectError("\"Level_3\"");
        _level.Change(EGameStage.Play);
        _level.Change(EGameStage.LevelCompleted);

        _level.Change(EGameStage.LoadNextLevel);
        _level.Frames(1, 0.02f);

        Assert.Equal(["Level_0"], _level.Loader.Loaded);
        // The level still counts up from 3 to 4 although the map fell back to 0.
        Assert.Equal((4, 0), (Record.CurrentLevelIndex, Record.CurrentMapIndex));
        Assert.Contains("\"CurrentLevelIndex\":4,\"CurrentMapIndex\":0,", File.ReadAllText(SaveFile));
        Assert.Contains(_level.Errors, e => e.Contains("\"Level_3\"", StringComparison.Ordinal));
    }

    [Fact]
    public void A_restart_resets_every_view_in_place_and_leaves_the_record_and_the_file_as_they_were()
    {
        Build(Values(5, 1), "Level_0", "Level_1");
        // The spawner here is switched on only to be counted and reset; it has no enemy to make.
        _level.ExpectError("EnemyViewPrefab is missing");
        // A marker that no save would produce: if anything writes the record during the test, the
        // last assertion finds it gone.
        File.WriteAllText(SaveFile, "unchanged");
        _level.Change(EGameStage.Play);
        var living = TestLevel.Enemy(_level.Scene, new Vector3(2, 0, 20));
        TestLevel.LinkNew(_level, living);
        World.Get<SpawnerComponent>(_spawner.Entity).SpawnedCount = 2;
        World.Add<ActiveComponent>(_spawner.Entity);
        // 20 frames of 0.02 s give 0.4 s of play, enough to carry the player from z 1 past 1.5.
        _level.Frames(20, 0.02f);
        Assert.True(_player.Transform.Position.Z > 1.5f);
        // From here on, each piece of state the restart has to undo is spoiled by hand: health,
        // finish effects, camera, stars of this run.
        World.Get<PlayerComponent>(_player.Entity).HP = 0;
        _player.OnDeath();
        _level.Change(EGameStage.GameOver);
        _finish.OnWin();
        _camera.Transform.Position += new Vector3(0, 0, 12);
        World.GetFilter<EcsFilter<RuntimeDataComponent>>().Get1(0).StarsEarnedThisRun = 4;
        // Cleared so that only the reports of the restart itself are left to compare.
        _level.Reports.Clear();

        var journal = _level.Change(EGameStage.Restart);

        Assert.Equal(EGameStage.GameStart, _level.Stages.CurrentStage);
        Assert.Equal("open RunnerMainMenuWindow", journal[^1]);
        Assert.Equal(["Reset"], _level.Reports.Lines);
        Assert.Equal(0, World.GetFilter<EcsFilter<RuntimeDataComponent>>().Get1(0).StarsEarnedThisRun);
        Assert.Equal(new Vector3(0, 0, 1), _player.Transform.Position);
        // Back to the 2 that Build gave the character, not to a general default.
        Assert.Equal(2, World.Get<PlayerComponent>(_player.Entity).HP);
        Assert.False(_finish.Effects!.GameObject.ActiveSelf);
        Assert.Equal(0, World.Get<SpawnerComponent>(_spawner.Entity).SpawnedCount);
        Assert.False(World.Has<ActiveComponent>(_spawner.Entity));
        // An enemy is not put back like the other views but marked for destruction.
        Assert.True(World.Has<DelayedDestroyComponent>(living.Entity));
        // The player is at its start at once, while the camera travels back over the 12 units by a
        // tween that is still running here.
        Assert.True(_level.Runtime.Tweens().IsTweening(_camera.Transform));

        _level.Frames(10, 0.02f);
        Assert.True(_player.NavMeshAgent.Enabled);
        Assert.False(_player.NavMeshAgent.HasPath);
        Assert.Equal(Values(5, 1).CurrentMapIndex, Record.CurrentMapIndex);
        Assert.Equal(Values(5, 1).CurrentLevelIndex, Record.CurrentLevelIndex);
        Assert.Equal("unchanged", File.ReadAllText(SaveFile));
    }

    private void Press(Key key)
    {
        _level.Runtime.Input.SetKey(key, true);
        _level.Frames(1, 0.02f);
        _level.Runtime.Input.SetKey(key, false);
        _level.Frames(1, 0.02f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_developer_keys_grant_and_clear_currency_and_wipe_the_record_only_when_started_for_a_developer(bool developer)
    {
        Build(Values(2, 1) with { }, "Level_0");
        _level.Runtime.Module<DeveloperKeys>().Enabled = developer;
        // Holds the live list, so the count further down shows whether T emptied that very list.
        var items = World.GetFilter<EcsFilter<GameDataComponent>>().Get1(0).ReferenceGameData.PlayerItems!;
        items.Add(new ShopItemPlayerData());

        Press(Key.R);
        Press(Key.R);
        Press(Key.R);
        // Three presses add 15 gems to the 9 and 21 stars to 0, that is 5 gems and 7 stars a
        // press; without the developer switch nothing moves.
        Assert.Equal(developer ? (9 + 15, 21) : (9, 0), (Record.EarnedGems, Record.EarnedStars));
        // Granting currency changes the record in memory only; no file is written.
        Assert.False(File.Exists(SaveFile));

        Press(Key.T);
        Assert.Equal(developer ? (0, 0, 0) : (9, 0, 1), (Record.EarnedGems, Record.EarnedStars, items.Count));

        // T follows P so that clearing currency also has to work on a record that was just wiped.
        Press(Key.P);
        Press(Key.T);
        if (!developer)
        {
            Assert.False(File.Exists(SaveFile));
            Assert.Equal(2, Record.CurrentLevelIndex);
            return;
        }
        var record = World.GetFilter<EcsFilter<GameDataComponent>>().Get1(0);
        // The wipe takes the version along with the counters, from 22 to 0, as the saved text
        // confirms.
        Assert.Equal(default, record.ValueGameData);
        Assert.Null(record.ReferenceGameData.PlayerItems);
        var saved = File.ReadAllText(SaveFile);
        Assert.Contains("\"UpdateVersionShot\":0,", saved);
        // The list is null in memory but is written as an empty array.
        Assert.Contains("\"PlayerItems\":[]", saved);
    }
}
