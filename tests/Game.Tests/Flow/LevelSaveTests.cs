/*
 * Checks that a save requested inside a level reaches the disk within one frame. The test edits
 * the live record in the world, adds an entity carrying the request, runs a single frame and reads
 * the file back from the fixture's data folder.
 */
using Inkguard.Ecs;
using Inkguard.Engine.Logging;
using Inkguard.Game.Persistence;
using Inkguard.Game.World;

namespace Inkguard.Game.Tests.Flow;

public sealed class LevelSaveTests : IDisposable
{
    private readonly LevelFixture _level = new();

    public void Dispose() => _level.Dispose();

    [Fact]
    public void A_save_requested_in_a_level_is_written_by_the_levels_schedule_in_the_same_frame()
    {
        using var log = _level.Runtime.Log.Capture();
        var world = _level.Context.Container!.Resolve<EcsWorld>();
        // The level's start put the stored record into the world; play changes it there.
        var records = world.GetFilter<EcsFilter<GameDataComponent>>();
        Assert.Equal(1, records.Count);
        // Taken by reference, so both edits land in the component the world holds.
        ref var live = ref records.Get1(0);
        live.ValueGameData.CurrentLevelIndex = 4;
        live.ValueGameData.CurrentMapIndex = 3;
        world.Add<SaveGameDataEventComponent>(world.NewEntity());

        _level.Frames(1);

        var text = File.ReadAllText(Path.Combine(_level.DataFolder, CommonGameDataInstaller.SaveFileName));
        Assert.Contains("\"CurrentLevelIndex\":4,\"CurrentMapIndex\":3", text);
        Assert.Equal(1, log.Infos.Count(m => m == SaveGameDataSystem.SavedLogLine));
        // The request must be used up in that frame; left behind, it could trigger another save.
        Assert.True(world.GetFilter<EcsFilter<SaveGameDataEventComponent>>().IsEmpty);
        Assert.Empty(log.Errors);
    }
}
