/*
 * Starts a level over a save file prepared beforehand and checks the state it begins with. The
 * constructor writes the file and builds the scene, with one finish and one reactive view switched
 * off, and lets the level schedule its own first stage. The test then reads the record, the links
 * and the run data from the world, and runs one frame to see the stage change.
 */
using System.Numerics;
using Inkguard.Ecs;
using Inkguard.Engine.Storage;
using Inkguard.Game.Level;
using Inkguard.Game.Persistence;
using Inkguard.Game.Player;
using Inkguard.Game.Tests.Support;
using Inkguard.Game.World;

namespace Inkguard.Game.Tests.Flow;

public sealed class LevelStartTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this is a lower bound for the level
    /// start time stamped while the fixture loads.
    /// </summary>
    private readonly DateTime _before = DateTime.Now;
    private PlayerView _player = null!;
    private FinishView _hiddenFinish = null!;
    private ChoiceReactiveView _hiddenReactive = null!;
    private readonly LevelFixture _level;

    public LevelStartTests()
    {
        // The callback runs inside the LevelFixture constructor, before _level is assigned, so it
        // reaches the data folder through the scene's runtime. The file has to be there before the
        // level reads its record.
        _level = new LevelFixture(scene =>
        {
            // The record on disk when the level starts.
            File.WriteAllText(Path.Combine(scene.Runtime.Module<StorageModule>().Folder.Root, CommonGameDataInstaller.SaveFileName),
                """{"GameData":{"ValueGameData":{"UpdateVersionShot":22,"EarnedGems":4,"CurrentLevelIndex":6,"CurrentMapIndex":2},"ReferenceGameData":{"PlayerItems":[{"Count":1}]}}}""");
            TestLevel.Road(scene);
            _player = TestLevel.Character(scene, new Vector3(0, 0, 1));
            TestLevel.Finish(scene, new Vector3(0, 0, 60));
            _hiddenFinish = TestLevel.Finish(scene, new Vector3(0, 0, 70));
            _hiddenFinish.GameObject.SetActive(false);
            _hiddenReactive = scene.CreateObject("Hidden Reactive").AddComponent<ChoiceReactiveView>();
            _hiddenReactive.GameObject.SetActive(false);
        }, startStages: true);
    }

    public void Dispose() => _level.Dispose();

    [Fact]
    public void The_level_starts_with_the_stored_record_its_views_linked_the_run_data_and_GameStart_one_frame_later()
    {
        var world = _level.World;
        var records = world.GetFilter<EcsFilter<GameDataComponent>>();
        Assert.Equal(1, records.Count);
        var live = records.Get1(0).ValueGameData;
        Assert.Equal((4, 6, 2), (live.EarnedGems, live.CurrentLevelIndex, live.CurrentMapIndex));
        Assert.InRange(live.CurrentLevelStartTime, _before, DateTime.Now);
        var stored = _level.Context.Container!.Resolve<ICommonGameDataService<CommonGameData>>().GetData().GameData;
        // The owned items are one list, shared by the stored record and the live one.
        Assert.Same(stored.ReferenceGameData.PlayerItems, records.Get1(0).ReferenceGameData.PlayerItems);

        Assert.True(world.IsAlive(_player.Entity));
        Assert.Equal(1, world.GetFilter<EcsFilter<LinkComponent, PlayerComponent>>().Count);
        // Being inactive is treated differently by type: the hidden finish gets no living entity,
        // while the hidden reactive view is linked all the same.
        Assert.False(world.IsAlive(_hiddenFinish.Entity));
        Assert.True(world.IsAlive(_hiddenReactive.Entity));

        var runs = world.GetFilter<EcsFilter<RuntimeDataComponent>>();
        Assert.Equal(1, runs.Count);
        Assert.Equal((0, 0f), (runs.Get1(0).StarsEarnedThisRun, runs.Get1(0).PlayerMoveTime_Tutorial));
        Assert.NotNull(runs.Get1(0).OrvellaCurrentLevel);
        // Asked of the publisher itself, because the fixture clears Reports once the level has
        // started. The 6 is the stored CurrentLevelIndex.
        Assert.Equal([6], ((RecordingPublisher)_level.Context.Container.Resolve<IPublisherAnalytics>()).Levels);

        Assert.Equal(EGameStage.Empty, _level.Stages.CurrentStage);
        _level.Frames(1, 0.02f);
        Assert.Equal(EGameStage.GameStart, _level.Stages.CurrentStage);
        Assert.Contains("open RunnerMainMenuWindow", _level.Journal);
    }
}
