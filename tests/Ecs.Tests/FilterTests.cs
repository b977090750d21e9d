/*
 * Checks which entities a filter holds, in what order, and what a walk sees when its body changes
 * the world. Make builds entities whose Position tells them apart, and Xs lists a filter's members
 * by that value. The rule behind most of the walk tests is that component values change at once,
 * while entering or leaving a filter waits until the outermost walk of it ends. The two IEcsEach
 * structs carry their own state and are passed by ref, so the test can read what they visited
 * afterwards.
 */
namespace Inkguard.Ecs.Tests;

public class FilterTests
{
    private readonly EcsWorld _world = new();

    private EcsEntity Make(float x, bool velocity = true, bool dead = false)
    {
        var e = _world.NewEntity();
        _world.Add<Position>(e).X = x;
        // Ten times x, so a Velocity read shows whose it is: 10 belongs to entity 1.
        if (velocity) _world.Add<Velocity>(e).X = x * 10;
        if (dead) _world.Add<Dead>(e);
        return e;
    }

    /// <summary>
    /// Lists in filter order, so callers can check order as well as membership. Filters with a
    /// second type or an exclusion convert to EcsFilter&lt;Position&gt; and can be passed too.
    /// </summary>
    private static List<float> Xs(EcsFilter<Position> filter)
    {
        var xs = new List<float>();
        foreach (var i in filter) xs.Add(filter.Get1(i).X);
        return xs;
    }

    [Fact]
    public void Include_and_exclude_types_decide_membership_as_components_come_and_go()
    {
        var living = _world.GetFilter<EcsFilter<Position, Velocity>.Exclude<Dead>>();
        var a = Make(1);
        Make(2, dead: true);
        var c = Make(3);
        Make(4, velocity: false);
        Assert.Equal([1f, 3f], Xs(living));

        _world.Add<Dead>(a);
        Assert.Equal([3f], Xs(living));
        _world.Remove<Dead>(a);
        _world.Remove<Velocity>(c);
        // Entity 1 came back when it lost Dead; entity 3 left when it lost Velocity, though it
        // still has its Position.
        Assert.Equal([1f], Xs(living));
        Assert.Equal(10, living.Get2(0).X);
        Assert.Equal(a, living.GetEntity(0));
    }

    [Fact]
    public void A_filter_made_late_takes_in_existing_entities_and_each_filter_type_is_one_shared_filter()
    {
        Make(1);
        Make(2, dead: true);
        var late = _world.GetFilter<EcsFilter<Position>.Exclude<Dead>>();

        Assert.Equal([1f], Xs(late));
        // Asking by Type object finds the same filter as asking by type argument.
        Assert.Same(late, _world.GetFilter(typeof(EcsFilter<Position>.Exclude<Dead>)));
        Assert.NotSame(late, _world.GetFilter<EcsFilter<Position>>());
        Assert.Equal("EcsFilter<Position>.Exclude<Dead> (1)", late.ToString());
    }

    [Fact]
    public void Order_is_entry_order_and_a_leaving_entity_is_replaced_by_the_last_one()
    {
        var all = _world.GetFilter<EcsFilter<Position>>();
        var entities = Enumerable.Range(0, 5).Select(i => Make(i, velocity: false)).ToArray();

        // With a Tag the entity survives losing its Position, so it leaves the filter without
        // being destroyed.
        _world.Add<Tag>(entities[1]);
        _world.Remove<Position>(entities[1]);

        // Entity 4, the last, fills place 1; the others keep theirs.
        Assert.Equal([0f, 4f, 2f, 3f], Xs(all));
    }

    [Fact]
    public void Reading_past_the_end_of_a_filter_names_the_filter()
    {
        var filter = _world.GetFilter<EcsFilter<Position, Velocity>>();
        Assert.Equal("EcsFilter<Position, Velocity> is empty; there is no entity at index 0.",
            Assert.Throws<EcsException>(() => filter.Get1(0)).Message);
        Make(1);
        Assert.Throws<EcsException>(() => filter.GetEntity(1));
    }

    [Fact]
    public void Membership_changes_during_a_walk_wait_for_its_end_while_values_change_at_once()
    {
        var moving = _world.GetFilter<EcsFilter<Position, Velocity>>();
        var entities = Enumerable.Range(0, 4).Select(i => Make(i)).ToArray();
        var visited = new List<float>();

        foreach (var i in moving)
        {
            visited.Add(moving.Get1(i).X);
            var entity = moving.GetEntity(i);
            // The entity lives on with its Position, so later steps can still read it.
            _world.Remove<Velocity>(entity);        // leaves the filter, but not until the walk ends
            Make(100 + i);                            // enters, likewise
            if (i == 0) _world.Get<Position>(entities[3]).X = 33; // a value: seen at once
            Assert.Equal(4, moving.Count);
        }

        // The last value is 33 and not 3, because step 0 changed it before step 3 read it.
        Assert.Equal([0f, 1f, 2f, 33f], visited);
        // Sorted first, since the order left by four departures and four arrivals is not what this
        // test is about.
        Assert.Equal([100f, 101f, 102f, 103f], Xs(moving).Order());
    }

    [Fact]
    public void Nested_walks_of_one_filter_apply_the_deferred_changes_once_the_outer_walk_ends()
    {
        var moving = _world.GetFilter<EcsFilter<Position, Velocity>>();
        Make(1);
        Make(2);
        int inner = 0;

        foreach (var i in moving)
        {
            foreach (var j in moving) inner++;
            _world.Remove<Velocity>(moving.GetEntity(i));
            // Still 2 although an inner walk has already ended: changes must wait for the outer
            // walk, or its indices would shift under it.
            Assert.Equal(2, moving.Count);
        }

        // Two outer steps with two inner steps each, which also shows that the stripped member is
        // still walked.
        Assert.Equal(4, inner);
        Assert.True(moving.IsEmpty);
    }

    [Fact]
    public void An_entity_that_leaves_and_comes_back_during_a_walk_is_held_once()
    {
        var moving = _world.GetFilter<EcsFilter<Position, Velocity>>();
        var e = Make(1);
        Make(2);

        foreach (var i in moving)
        {
            if (i != 0) continue;
            _world.Remove<Velocity>(e);
            // Leaving and entering are both pending by now; applying them must neither drop e nor
            // list it twice.
            _world.Add<Velocity>(e);
            _world.DestroyEntity(moving.GetEntity(1));
        }

        Assert.Equal(1, moving.Count);
        Assert.Equal(e, moving.GetEntity(0));
    }

    [Fact]
    public void A_filter_naming_one_type_twice_or_a_type_that_is_no_filter_is_refused()
    {
        Assert.Equal("EcsFilter<Position>.Exclude<Position> names Position twice.",
            Assert.Throws<EcsException>(() => _world.GetFilter<EcsFilter<Position>.Exclude<Position>>()).Message);
        Assert.Throws<EcsException>(() => _world.GetFilter(typeof(string)));
    }

    /// <summary>
    /// On its first call destroys the next member and builds a matching entity in the freed slot,
    /// then clears Next so that later calls only record.
    /// </summary>
    private struct DestroyNextAndReuseItsSlot : IEcsEach<Position, Velocity>
    {
        public EcsWorld World;
        public EcsEntity Next;
        public List<(EcsEntity Entity, float X)> Visited;

        public void Invoke(in EcsEntity entity, ref Position position, ref Velocity velocity)
        {
            Visited.Add((entity, position.X));
            if (Next.IsNull) return;
            World.DestroyEntity(Next);
            var newcomer = World.NewEntity(); // takes the slot just freed
            World.Add<Position>(newcomer).X = 99;
            World.Add<Velocity>(newcomer);
            Next = EcsEntity.Null;
        }
    }

    [Fact]
    public void A_member_destroyed_during_a_walk_does_not_show_the_components_of_the_entity_that_reuses_its_slot()
    {
        var moving = _world.GetFilter<EcsFilter<Position, Velocity>>();
        var a = Make(1);
        var b = Make(2);
        var each = new DestroyNextAndReuseItsSlot { World = _world, Next = b, Visited = [] };

        moving.ForEach(ref each);

        // The destroyed b is skipped, and the newcomer in its slot is not visited because it joins
        // after the walk.
        Assert.Equal([(a, 1f)], each.Visited);
        Assert.Equal([1f, 99f], Xs(moving));

        // The same through indices: the destroyed member's row reads as removed, not as the newcomer.
        var c = Make(3);
        // The members are now a, the newcomer and c, so c is index 2. The entity made after its
        // destruction has a Position of 42, which that index must not return.
        foreach (var i in moving)
        {
            if (i != 0) continue;
            _world.DestroyEntity(c);
            _world.Add<Position>(_world.NewEntity()).X = 42;
            Assert.Throws<EcsException>(() => moving.Get1(2));
        }
    }

    /// <summary>
    /// Strips one later member and enlarges the Velocity pool on each call, to show that the walk
    /// does not depend on where components lay when it began.
    /// </summary>
    private struct RemoveVelocityOfNext : IEcsEach<Position, Velocity>
    {
        public EcsWorld World;
        public EcsEntity Next;
        public List<float> Visited;

        public void Invoke(in EcsEntity entity, ref Position position, ref Velocity velocity)
        {
            Visited.Add(position.X);
            // Written before the pool grows below; the reference may no longer point at the live
            // component afterwards.
            velocity.X = -1;
            // On the second call Next has no Velocity any more, and Remove just returns false.
            if (!Next.IsNull) World.Remove<Velocity>(Next);
            // These have no Position, so they never enter the walked filter.
            for (int i = 0; i < 40; i++) World.Add<Velocity>(World.NewEntity()); // grows the pools under the walk
        }
    }

    [Fact]
    public void ForEach_defers_membership_skips_members_stripped_earlier_in_the_walk_and_survives_growing_pools()
    {
        var moving = _world.GetFilter<EcsFilter<Position, Velocity>>();
        var a = Make(1);
        var b = Make(2);
        Make(3);
        var each = new RemoveVelocityOfNext { World = _world, Next = b, Visited = [] };

        moving.ForEach(ref each);

        // b lost its Velocity during a's call, so ForEach passes over it, while a foreach would
        // still give it a step.
        Assert.Equal([1f, 3f], each.Visited);
        Assert.Equal(-1, _world.Get<Velocity>(a).X);
        Assert.Equal(2, moving.Count);
        // a is at index 0 and stays a member during the walk, but its Velocity is gone, so the
        // read throws.
        Assert.Throws<EcsException>(() => { foreach (var i in moving) { _world.Remove<Velocity>(a); moving.Get2(0); } });
    }
}
