using Inkguard.Ecs;
using Inkguard.Game.World;

namespace Inkguard.Game.Flow;

/// <summary>Calls the update step of the active stage every frame.</summary>
public sealed class GameStageUpdateSystem : IEcsUpdateSystem
{
    private readonly EcsFilter<StageHandlerComponent, ActiveComponent> _activeStage = null!;

    public void Run()
    {
        foreach (var i in _activeStage) _activeStage.Get1(i).Update?.Invoke();
    }
}
