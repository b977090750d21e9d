using Inkguard.Ecs;
using Inkguard.Engine.Composition;
using Inkguard.Game.Persistence;

namespace Inkguard.Game.World;

/// <summary>
/// The shared handle through which systems and screens reach the level's world, its main filters and
/// its main services. Services come from the container; the world and the filters are filled when the
/// system list is initialized (it sits in the list as an init system with nothing to do).
/// </summary>
public sealed class GameContext : IEcsInitSystem
{
    // Still to join, in this order around the fields below: the tuning configuration (before SceneData),
    // the scene loader (after GameStage), the character and camera filters (after the loader) and the
    // run-data filter (after World).

    [Inject] public SceneData SceneData = null!;

    [Inject] public IGameStageService GameStage = null!;

    public EcsFilter<GameDataComponent> GameData = null!;

    public EcsWorld World = null!;

    [Inject] public SignalBus SignalBus = null!;

    public void Init()
    {
    }
}
