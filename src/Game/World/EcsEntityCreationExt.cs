using Inkguard.Ecs;

namespace Inkguard.Game.World;

public static class EcsEntityCreationExt
{
    /// <summary>
    /// Creates the entity of <paramref name="view"/>: its id, both links, the "newly added" event for
    /// the view's init system, the restart link when the view resets itself; then lets the view link
    /// (it may add components of its own) and create entities of its own.
    /// </summary>
    public static EcsEntity CreateMonoLinkEntity<TV>(this EcsWorld world, TV view) where TV : class, ILinkable
    {
        ArgumentNullException.ThrowIfNull(view);
        var entity = world.NewEntity();
        world.Add<UIdComponent>(entity).Value = UidGenerator.Next();
        world.Add<MonoLinkComponent<TV>>(entity).View = view;
        world.Add<LinkComponent>(entity).View = view;
        world.Add<EventAddComponent<MonoLinkComponent<TV>>>(entity);
        if (view is IReinitializable reinitializable) world.Add<ReinitializableComponent>(entity).Value = reinitializable;
        if (view is LinkableView linkable) linkable.World = world;
        view.Link(entity);
        if (view is IMonoLinkCreator creator) creator.CreateLinks(world);
        return entity;
    }
}
