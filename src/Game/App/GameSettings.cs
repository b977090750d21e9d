using Inkguard.Ecs;
using Inkguard.Game.Persistence;
using Inkguard.Game.World;

namespace Inkguard.Game.App;

/// <summary>
/// The settings as a level sees them: the volume from the preferences, the camera shake from the
/// level's live record (its vibration switch), where a change is written and a save is asked for.
/// </summary>
public sealed class GameSettings : IGameSettings
{
    private readonly SoundVolume _volume;
    private readonly EcsWorld _world;

    public GameSettings(SoundVolume volume, EcsWorld world)
    {
        _volume = volume;
        _world = world;
    }

    public int SoundVolume
    {
        get => _volume.Percent;
        set => _volume.Percent = value;
    }

    public bool CameraShake
    {
        get
        {
            var record = _world.GetFilter<EcsFilter<GameDataComponent>>();
            return record.IsEmpty || !record.Get1(0).ValueGameData.DisabledVibration;
        }
        set
        {
            var record = _world.GetFilter<EcsFilter<GameDataComponent>>();
            if (record.IsEmpty) return;
            ref var data = ref record.Get1(0);
            if (data.ValueGameData.DisabledVibration == !value) return;
            data.ValueGameData.DisabledVibration = !value;
            _world.Add<SaveGameDataEventComponent>(_world.NewEntity());
        }
    }
}
