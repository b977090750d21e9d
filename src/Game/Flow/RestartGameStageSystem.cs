using Inkguard.Ecs;
using Inkguard.Game.World;

namespace Inkguard.Game.Flow;

/// <summary>Resets the level in place and starts it again.</summary>
public sealed class RestartGameStageSystem : GameStageSystem
{
    private readonly IGameStageService _stageService;
    private EcsWorld _world = null!;

    public RestartGameStageSystem(IGameStageService stageService)
    {
        Stage = EGameStage.Restart;
        _stageService = stageService;
    }

    public override EcsWorld World => _world;

    public override EGameStage Stage { get; }

    public override void OnEnter()
    {
        // Every view that can reset itself is reset here once the restart exists; then the level waits for a tap again.
        _stageService.ChangeStage(EGameStage.GameStart, 0);
    }
}
