using Inkguard.Ecs;

namespace Inkguard.Game.World;

/// <summary>
/// Initializes each newly linked view of type <typeparamref name="T"/> once, at this system's place in
/// the frame: it reacts to the "newly added" event that the linking leaves on the entity.
/// </summary>
public abstract class InitMonoEntitySystem<T> : ReactiveSystem<EventAddComponent<MonoLinkComponent<T>>>
    where T : class, ILinkable
{
    private readonly EcsFilter<EventAddComponent<MonoLinkComponent<T>>, MonoLinkComponent<T>> _newlyLinked = null!;

    public override EcsFilter<EventAddComponent<MonoLinkComponent<T>>> ReactiveFilter => _newlyLinked;

    protected sealed override void Execute(EcsEntity entity) =>
        Init(entity, _newlyLinked.World.Get<MonoLinkComponent<T>>(entity).View);

    /// <summary>Sets up the view, typically subscribing to its object's trigger or collision events for its lifetime.</summary>
    protected abstract void Init(EcsEntity viewEntity, T view);
}
