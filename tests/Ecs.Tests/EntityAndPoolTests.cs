/*
 * Pins down the life of entities and their components in an EcsWorld: handles, adding, reading,
 * removing and destroying. Each test builds its own world, so the first entity is slot 0 with
 * generation 1 and prints as "Entity #0:1", which the expected messages rely on. An entity lives
 * while it has a component, so tests add a Tag or Position where it must outlast a removal.
 * Expected failures are EcsExceptions, many of them compared by full text.
 */
namespace Inkguard.Ecs.Tests;

public class EntityAndPoolTests
{
    [Fact]
    public void A_destroyed_entity_leaves_a_stale_handle_and_its_slot_is_reused_with_a_new_generation()
    {
        var world = new EcsWorld();
        var first = world.NewEntity();
        world.Add<Position>(first);
        world.DestroyEntity(first);

        var second = world.NewEntity();
        world.Add<Position>(second).X = 2;

        // The slot number is the same, so only the generation tells the two handles apart; a
        // lookup by Id alone would let the first handle reach the second entity's Position.
        Assert.Equal(first.Id, second.Id);
        Assert.NotEqual(first, second);
        Assert.False(world.IsAlive(first));
        Assert.True(world.IsAlive(second));
        Assert.False(world.Has<Position>(first));
        Assert.Equal(2, world.Get<Position>(second).X);
        Assert.False(world.IsAlive(EcsEntity.Null));
        Assert.True(default(EcsEntity).IsNull);
    }

    [Theory]
    [InlineData("add", "Cannot add Position on Entity #0:1: it was destroyed (stale handle).")]
    [InlineData("get", "Cannot get Position on Entity #0:1: it was destroyed (stale handle).")]
    [InlineData("remove", "Cannot remove Position on Entity #0:1: it was destroyed (stale handle).")]
    [InlineData("destroy", "Cannot destroy Entity #0:1: it was destroyed (stale handle).")]
    [InlineData("null", "Cannot get Position on Entity (null): it is the null entity.")]
    public void Using_a_stale_or_null_handle_is_refused_with_a_clear_message(string operation, string message)
    {
        var world = new EcsWorld();
        var entity = world.NewEntity();
        world.Add<Position>(entity);
        world.DestroyEntity(entity);
        // The slot's new owner has a Position too, so a check that looked only at the slot would
        // succeed here instead of refusing the old handle.
        world.Add<Position>(world.NewEntity()); // reuses the slot

        Action act = operation switch
        {
            "add" => () => world.Add<Position>(entity),
            "get" => () => world.Get<Position>(entity),
            "remove" => () => world.Remove<Position>(entity),
            "destroy" => () => world.DestroyEntity(entity),
            _ => () => world.Get<Position>(EcsEntity.Null),
        };
        Assert.Equal(message, Assert.Throws<EcsException>(act).Message);
    }

    [Fact]
    public void A_component_type_is_held_at_most_once_and_a_missing_one_is_reported()
    {
        var world = new EcsWorld();
        var entity = world.NewEntity();
        world.Add<Position>(entity);

        Assert.Equal("Entity #0:1 already has Position; a component type is added at most once per entity.",
            Assert.Throws<EcsException>(() => world.Add<Position>(entity)).Message);
        Assert.Equal("Entity #0:1 has no Velocity.", Assert.Throws<EcsException>(() => world.Get<Velocity>(entity)).Message);
        // Removing an absent component answers false, whereas getting one throws.
        Assert.False(world.Remove<Velocity>(entity));
        world.GetOrAdd<Velocity>(entity).X = 3;
        // The second call finds the Velocity made by the first and keeps its 3, rather than adding
        // a fresh one.
        Assert.Equal(3, world.GetOrAdd<Velocity>(entity).X);
    }

    [Fact]
    public void Components_are_edited_through_the_reference_and_survive_other_entities_leaving_the_pool()
    {
        var world = new EcsWorld();
        var entities = Enumerable.Range(0, 5).Select(i =>
        {
            var e = world.NewEntity();
            world.Add<Named>(e).Name = "n" + i;
            // The Tag keeps the entities alive once their Named is removed below.
            world.Add<Tag>(e);
            return e;
        }).ToArray();

        ref var named = ref world.Get<Named>(entities[4]);
        // Written before the removals, because a removal can move another entity's component into
        // the place this reference points to.
        named.Name = "edited";
        world.Remove<Named>(entities[1]);
        // Removal fills the gap with the last component: n1's place goes to "edited", then n0's to
        // n3. Lookups by entity must follow both moves.
        world.Remove<Named>(entities[0]);

        Assert.Equal(["n2", "n3", "edited"], entities[2..].Select(e => world.Get<Named>(e).Name));
        Assert.Equal(3, world.GetPool<Named>().Count);
    }

    [Fact]
    public void Removing_the_last_component_destroys_the_entity()
    {
        var world = new EcsWorld();
        var entity = world.NewEntity();
        world.Add<Position>(entity);
        world.Add<Tag>(entity);

        world.Remove<Position>(entity);
        Assert.True(world.IsAlive(entity));
        world.Remove<Tag>(entity);

        Assert.False(world.IsAlive(entity));
        Assert.Equal(0, world.EntityCount);
    }

    [Fact]
    public void Destroying_the_world_destroys_every_entity_and_refuses_further_use()
    {
        var world = new EcsWorld();
        var filter = world.GetFilter<EcsFilter<Position>>();
        var entities = Enumerable.Range(0, 3).Select(_ => world.NewEntity()).ToArray();
        foreach (var e in entities) world.Add<Position>(e);

        world.Destroy();

        Assert.True(world.IsDestroyed);
        Assert.Equal(0, world.EntityCount);
        // The filter was obtained before the destruction, so a holder of it sees it emptied as
        // well.
        Assert.Equal(0, filter.Count);
        Assert.All(entities, e => Assert.False(world.IsAlive(e)));
        Assert.Equal("The world has been destroyed.", Assert.Throws<EcsException>(() => world.NewEntity()).Message);
        Assert.Throws<EcsException>(() => world.Add<Position>(entities[0]));
    }
}
