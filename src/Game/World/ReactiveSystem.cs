using Inkguard.Ecs;

namespace Inkguard.Game.World;

/// <summary>
/// Reacts once to every entity that carries the event component <typeparamref name="T"/>, in filter
/// order, then removes the event. The walk sees the entities that carried the event when the step
/// began (less any destroyed meanwhile); events added meanwhile wait for the next run.
/// </summary>
public abstract class ReactiveSystem<T> : IEcsUpdateSystem where T : struct
{
    /// <summary>The filter over the event, held in a filter field of the subclass.</summary>
    public abstract EcsFilter<T> ReactiveFilter { get; }

    /// <summary>Whether to react to this entity; the event is removed either way.</summary>
    protected virtual bool EntityFilter(EcsEntity entity) => true;

    /// <summary>Whether the event is removed after the reaction.</summary>
    protected virtual bool DeleteEvent => true;

    protected abstract void Execute(EcsEntity entity);

    public void Run()
    {
        var filter = ReactiveFilter;
        if (filter.IsEmpty) return;
        var world = filter.World;
        foreach (var i in filter)
        {
            var entity = filter.GetEntity(i);
            // An earlier reaction in this step may have destroyed it: there is nothing left to react to.
            if (!world.IsAlive(entity)) continue;
            if (EntityFilter(entity)) Execute(entity);
            // The reaction may have destroyed the entity, or removed the event itself.
            if (DeleteEvent && world.IsAlive(entity)) world.Remove<T>(entity);
        }
    }
}
