using Inkguard.Ecs;
using Inkguard.Engine.Composition;
using Inkguard.Engine.Core;
using Inkguard.Engine.Input;
using Inkguard.Game.Persistence;
using Inkguard.Game.World;

namespace Inkguard.Game.Flow;

/// <summary>
/// Developer keys on the live record, checked in this order each frame: R grants currency, T clears
/// currency and items, P wipes the whole record and saves it. They act only when the game was
/// started for a developer (see <see cref="DeveloperKeys"/>).
/// </summary>
public sealed class TestGameSystem : IEcsUpdateSystem
{
    public const int GrantedGems = 5;
    public const int GrantedStars = 7;

    private readonly Runtime _runtime;
    private readonly SignalBus _signalBus;
    private readonly EcsFilter<GameDataComponent> _gameData = null!;
    private readonly EcsWorld _world = null!;

    public TestGameSystem(SignalBus signalBus, DiContainer container)
    {
        _signalBus = signalBus;
        _runtime = container.Runtime;
    }

    public void Run()
    {
        if (!_runtime.Module<DeveloperKeys>().Enabled || _gameData.IsEmpty) return;
        var input = _runtime.Input;
        ref var record = ref _gameData.Get1(0);
        if (input.GetKeyDown(Key.R))
        {
            record.ValueGameData.EarnedGems += GrantedGems;
            record.ValueGameData.EarnedStars += GrantedStars;
        }
        if (input.GetKeyDown(Key.T))
        {
            record.ValueGameData.EarnedGems = 0;
            record.ValueGameData.EarnedStars = 0;
            record.ReferenceGameData.PlayerItems?.Clear();
        }
        if (input.GetKeyDown(Key.P))
        {
            record = default;
            _world.Add<SaveGameDataEventComponent>(_world.NewEntity());
        }
    }
}
