using Inkguard.Ecs;
using Inkguard.Game.World;

namespace Inkguard.Game.Flow;

/// <summary>
/// Base of the stage systems: when the world starts, each registers its stage as an entity whose
/// callbacks are this system's steps. The stage service activates one stage entity at a time.
/// </summary>
public abstract class GameStageSystem : IEcsInitSystem
{
    // Filled by the world when the system list is initialized, like a subclass's own filter fields.
    private EcsWorld _world = null!;

    protected GameStageSystem(EGameStage stage) => Stage = stage;

    /// <summary>The stage entity this system created.</summary>
    public EcsEntity Entity { get; private set; }

    /// <summary>The level's world.</summary>
    public EcsWorld World => _world;

    public EGameStage Stage { get; }

    public virtual void OnPreEnter() { }
    public virtual void OnEnter() { }
    public virtual void OnPreExit() { }
    public virtual void OnExit() { }
    public virtual void Update() { }

    public void Init()
    {
        if (Stage == EGameStage.Empty) return;
        Entity = World.NewEntity();
        World.Add<StageHandlerComponent>(Entity) = new StageHandlerComponent
        {
            Stage = Stage,
            OnEnter = OnEnter,
            OnPreEnter = OnPreEnter,
            OnExit = OnExit,
            OnPreExit = OnPreExit,
            Update = Update,
        };
    }
}
