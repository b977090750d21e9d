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
    [Inject] public IGameConfig GameConfig = null!;

    [Inject] public SceneData SceneData = null!;

    [Inject] public IGameStageService GameStage = null!;

    [Inject] public ISceneLoadingManager LoadingManager = null!;

    /// <summary>The character (one per level), by its untyped link so that every folder may read it.</summary>
    public EcsFilter<LinkComponent, PlayerComponent> Player = null!;

    /// <summary>The camera group (one per level).</summary>
    public EcsFilter<LinkComponent, MainCameraComponent> Camera = null!;

    public EcsFilter<GameDataComponent> GameData = null!;

    public EcsWorld World = null!;

    public EcsFilter<RuntimeDataComponent> RuntimeData = null!;

    [Inject] public SignalBus SignalBus = null!;

    public void Init()
    {
    }
}
