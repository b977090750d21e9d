/*
 * Checks how a view component and an ECS entity are tied together, and how an entity is found
 * again from its scene object. The tests create objects in a real runtime, link their views into a
 * bare world without any systems, and then read the components or query filters directly. Since no
 * system runs, link events and other components stay exactly as linking left them.
 */
using System.Numerics;
using Inkguard.Ecs;
using Inkguard.Engine.Core;
using Inkguard.Engine.Logging;
using Inkguard.Game.World;

namespace Inkguard.Game.Tests.World;

public class LinkingTests : IDisposable
{
    private readonly Runtime _rt = new(new Log(console: false));
    private readonly EcsWorld _world = new();

    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// Creates an object with one view of the given type and links it, returning both sides so that
    /// a test can compare entity and view.
    /// </summary>
    private (EcsEntity Entity, T View) Link<T>(string name, Transform? parent = null) where T : LinkableView, new()
    {
        var view = _rt.CreateObject(name, parent).AddComponent<T>();
        return (_world.CreateMonoLinkEntity(view), view);
    }

    [Fact]
    public void Linking_gives_the_entity_its_id_links_event_and_restart_link_before_the_view_links()
    {
        var view = _rt.CreateObject("gate").AddComponent<ResettableTestView>();
        // The view's own Link override reads World without a null check, so it has to be set
        // before the entity is created.
        view.World = _world;

        var entity = _world.CreateMonoLinkEntity(view);

        // The order of the two entries is the rule under test: all five components exist when Link
        // runs, and Entity is already set when CreateLinks is called.
        Assert.Equal(["link uid=True typed=True untyped=True event=True reinit=True", "create links, entity linked=True"], view.Seen);
        Assert.Equal(entity, view.Entity);
        Assert.Same(view, _world.Get<MonoLinkComponent<ResettableTestView>>(entity).View);
        Assert.Same(view, _world.Get<LinkComponent>(entity).View);
        Assert.Same(view, _world.Get<ReinitializableComponent>(entity).Value);

        // CoinTestView does not implement IReinitializable, so its entity must not get the restart
        // link.
        var (coin, _) = Link<CoinTestView>("coin");
        Assert.False(_world.Has<ReinitializableComponent>(coin));
    }

    [Fact]
    public void The_link_lookup_finds_living_enemies_among_the_living_and_dead_ones_only_among_all()
    {
        // Both filters are obtained before any entity exists, so the test also relies on them
        // following later links and the death added below.
        var living = _world.GetFilter<EcsFilter<MonoLinkComponent<EnemyTestView>>.Exclude<DeathComponent>>();
        var all = _world.GetFilter<EcsFilter<MonoLinkComponent<EnemyTestView>>>();
        var (alive, aliveView) = Link<EnemyTestView>("enemy a");
        var (dead, deadView) = Link<EnemyTestView>("enemy b");
        _world.Add<DeathComponent>(dead);

        Assert.True(living.TryGetLinkOf(aliveView.GameObject, out var found));
        Assert.Equal(alive, found);
        Assert.False(living.TryGetLinkOf(deadView.GameObject, out found));
        // The variable still held the living enemy from the lookup above, so a null entity here
        // shows that a failed lookup overwrites its result.
        Assert.True(found.IsNull);
        Assert.True(all.TryGetLinkOf(deadView.GameObject, out found));
        Assert.Equal(dead, found);
    }

    [Fact]
    public void The_link_lookup_goes_by_scene_object_and_works_on_filters_with_more_types()
    {
        var withEvent = _world.GetFilter<EcsFilter<MonoLinkComponent<EnemyTestView>, UIdComponent, LinkComponent, EventAddComponent<MonoLinkComponent<EnemyTestView>>>.Exclude<DeathComponent>>();
        var parent = _rt.CreateObject("enemy root");
        var (child, childView) = Link<EnemyTestView>("enemy body", parent.Transform);
        var stranger = _rt.CreateObject("rock");

        // The view sits on the child, and asking for its parent must not find it: the lookup
        // matches the exact object and does not search the hierarchy. An unlinked object and null
        // simply give false.
        Assert.False(withEvent.TryGetLinkOf(parent, out _));
        Assert.False(withEvent.TryGetLinkOf(stranger, out _));
        Assert.False(withEvent.TryGetLinkOf(null, out _));
        Assert.True(withEvent.TryGetLinkOf(childView.GameObject, out var found));
        Assert.Equal(child, found);
        Assert.Equal(childView.GameObject.InstanceId, childView.EngineInstanceId);
        Assert.Equal(childView.Transform.GetHashCode(), childView.Hash);
    }

    [Fact]
    public void A_view_destroys_its_whole_object_and_SetLocalX_keeps_the_other_coordinates()
    {
        var (_, view) = Link<CoinTestView>("coin");
        var go = view.GameObject;
        go.Transform.LocalPosition = new Vector3(1, 2, 3);

        // Returning the same transform lets calls be chained; only X changes, from (1, 2, 3) to
        // (9, 2, 3).
        Assert.Same(go.Transform, go.Transform.SetLocalX(9));
        Assert.Equal(new Vector3(9, 2, 3), go.Transform.LocalPosition);

        view.Destroy();
        // Destruction is checked only after a frame has passed, so callers should not count on the
        // object being gone right after Destroy.
        _rt.Frame(0.02f);
        Assert.True(go.IsDestroyed);
    }
}
