using Inkguard.Ecs;
using Inkguard.Game.World;

namespace Inkguard.Game.Flow;

/// <summary>
/// Base of the stage systems: when the world starts, each registers its stage as an entity whose
/// callbacks are this system's steps. The stage service activates one stage entity at a time.
/// </summary>
public abstract class GameStageSystem : IEcsInitSystem
{
    /// <summary>The stage entity this system created.</summary>
    public EcsEntity Entity { get; private set; }

    /// <summary>The level's world; each stage system keeps it in a world field filled at init.</summary>
    public abstract EcsWorld World { get; }

    public abstract EGameStage Stage { get; }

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
