/*
 * Checks that a row yielded by a foreach over a filter leads to the right component even when the
 * loop body has moved, removed or re-added components first. The main test applies one Disturbance
 * per step and then compares the row's reference with the one the world gives for the same entity.
 * The others cover rows used outside their own walk or filter, filters of one and three types, and
 * allocation. Entities from Make have a Position and a Velocity, and the fixture's world is new
 * for each test case.
 */
using System.Runtime.CompilerServices;

namespace Inkguard.Ecs.Tests;

/// <summary>
/// A walk's rows carry where their members' components were when the step began. Whatever the walk's body does
/// to the world before it reads, a row must lead to the member's own component, or fail as an index read would.
/// </summary>
public class FilterRowTests
{
    private readonly EcsWorld _world = new();

    private EcsEntity Make(float x)
    {
        var e = _world.NewEntity();
        _world.Add<Position>(e).X = x;
        _world.Add<Velocity>(e).X = x * 10;
        return e;
    }

    public enum Disturbance { None, MoveComponents, GrowPools, StripMember, ReAddComponent, DestroyOtherMember, ExcludeMember }

    [Theory]
    [InlineData(Disturbance.None)]
    [InlineData(Disturbance.MoveComponents)]
    [InlineData(Disturbance.GrowPools)]
    [InlineData(Disturbance.StripMember)]
    [InlineData(Disturbance.ReAddComponent)]
    [InlineData(Disturbance.DestroyOtherMember)]
    [InlineData(Disturbance.ExcludeMember)]
    public void Reads_through_a_row_reach_the_members_own_components_whatever_the_body_did_first(Disturbance disturbance)
    {
        var moving = _world.GetFilter<EcsFilter<Position, Velocity>.Exclude<Dead>>();
        var spares = new List<EcsEntity>();
        for (int i = 0; i < 6; i++)
        {
            // Spares carry the pools' first places, so removing one moves the last member's components.
            var spare = _world.NewEntity();
            _world.Add<Position>(spare);
            _world.Add<Velocity>(spare);
            _world.Add<Tag>(spare);
            // Dead keeps the spares out of the walked filter, and together with Tag keeps them
            // alive when their Position and Velocity go.
            _world.Add<Dead>(spare);
            spares.Add(spare);
        }
        for (int i = 0; i < 6; i++) Make(i);
        int steps = 0;

        foreach (var i in moving)
        {
            var entity = moving.GetEntity(i);
            switch (disturbance)
            {
                case Disturbance.MoveComponents:
                    // Step 0 moves member 5's components into spare 0's place, step 1 moves member
                    // 4's into spare 1's, and so on; members 3, 4 and 5 have therefore moved
                    // before their own turn comes.
                    _world.Remove<Position>(spares[i]);
                    _world.Remove<Velocity>(spares[i]);
                    break;
                case Disturbance.GrowPools:
                    // Adds 240 matching entities over the six steps; they wait for the walk's end,
                    // so the step count stays 6.
                    for (int k = 0; k < 40; k++) Make(100 + k);
                    break;
                case Disturbance.StripMember:
                    // The member keeps its turn and its Position, so below Get1 must work while
                    // Get2 must throw.
                    _world.Remove<Velocity>(entity);
                    break;
                case Disturbance.ReAddComponent:
                    _world.Remove<Velocity>(entity); // another Velocity takes its place, the new one goes last
                    _world.Add<Velocity>(entity);
                    break;
                case Disturbance.DestroyOtherMember:
                    // A destroyed member still gets its step and destroys the one after it, so
                    // step 0 takes member 1, step 1 takes member 2, and only member 0 is left to
                    // be read.
                    if (i + 1 < moving.Count && _world.IsAlive(moving.GetEntity(i + 1))) _world.DestroyEntity(moving.GetEntity(i + 1));
                    break;
                case Disturbance.ExcludeMember:
                    _world.Add<Dead>(entity);
                    break;
            }

            // Counted before the skip, since destroyed members are still walked and belong to the
            // expected 6.
            steps++;
            if (!_world.IsAlive(entity)) continue; // destroyed earlier in this walk
            // AreSame compares addresses, so a copy or a leftover with an equal value would not
            // pass.
            Assert.True(Unsafe.AreSame(ref moving.Get1(i), ref _world.Get<Position>(entity)));
            if (disturbance == Disturbance.StripMember)
            {
                Assert.Throws<EcsException>(() => moving.Get2(i));
                continue;
            }
            ref var velocity = ref moving.Get2(i);
            Assert.True(Unsafe.AreSame(ref velocity, ref _world.Get<Velocity>(entity)));
            velocity.X = -i; // a write through the row lands in the world at once
            Assert.Equal(-i, _world.Get<Velocity>(entity).X);
        }

        Assert.Equal(6, steps);
    }

    [Fact]
    public void A_row_read_by_another_filter_or_after_its_walk_is_read_by_its_index()
    {
        var moving = _world.GetFilter<EcsFilter<Position, Velocity>>();
        var living = _world.GetFilter<EcsFilter<Position, Velocity>.Exclude<Dead>>();
        var a = Make(1);
        Make(2);
        var c = Make(3);
        _world.Add<Dead>(a); // living: 2, 3 — moving: 1, 2, 3
        EcsFilter<Position, Velocity>.Row kept = default;

        foreach (var i in moving)
        {
            // The left side reads by plain number, the right by a row that belongs to the other
            // filter; living must treat that row as its index. At row 2 living has just two
            // members, so both sides are -1.
            Assert.Equal(living.Count > i ? living.Get1((int)i).X : -1, living.Count > i ? living.Get1(i).X : -1);
            if (i == 2) kept = i;
        }
        _world.DestroyEntity(a); // c takes a's place in moving

        Assert.Equal(2, kept.Index);
        // Two members remain, so index 2 is past the end.
        Assert.Throws<EcsException>(() => moving.Get1(kept));
        Assert.Equal("2", kept.ToString());
        foreach (var i in moving) if (i == 0) kept = i;
        // The row now has index 0, and c, formerly last, moved there when a was destroyed.
        Assert.Equal(c, moving.GetEntity(kept));
        Assert.True(Unsafe.AreSame(ref moving.Get2(kept), ref _world.Get<Velocity>(moving.GetEntity(kept))));
        Assert.True(Unsafe.AreSame(ref moving.Get1(default(EcsFilter<Position, Velocity>.Row)), ref moving.Get1(0))); // a default row is index 0
    }

    [Fact]
    public void One_and_three_type_filters_read_through_rows_too()
    {
        var positions = _world.GetFilter<EcsFilter<Position>>();
        var named = _world.GetFilter<EcsFilter<Position, Velocity, Named>>();
        var spare = _world.NewEntity();
        _world.Add<Position>(spare);
        // Keeps the spare alive after its Position is removed during the walk.
        _world.Add<Tag>(spare);
        for (int i = 0; i < 3; i++) _world.Add<Named>(Make(i)).Name = $"n{i}";

        foreach (var i in positions)
        {
            if (i == 1) _world.Remove<Position>(spare); // the last Position moves into the spare's place
            Assert.True(Unsafe.AreSame(ref positions.Get1(i), ref _world.Get<Position>(positions.GetEntity(i))));
        }
        foreach (var i in named)
        {
            var entity = named.GetEntity(i);
            Assert.True(Unsafe.AreSame(ref named.Get1(i), ref _world.Get<Position>(entity)));
            Assert.True(Unsafe.AreSame(ref named.Get2(i), ref _world.Get<Velocity>(entity)));
            Assert.Equal($"n{i}", named.Get3(i).Name);
            _world.Remove<Named>(entity);
            // The entity still counts as a member until the walk ends, but its Named is gone
            // already, so the row must not return an old place in the pool.
            Assert.Throws<EcsException>(() => named.Get3(i));
        }
        Assert.True(named.IsEmpty);
    }

    [Fact]
    public void Walking_and_reading_through_rows_allocates_nothing()
    {
        var moving = _world.GetFilter<EcsFilter<Position, Velocity>>();
        for (int i = 0; i < 100; i++) Make(i);
        static float Walk(EcsFilter<Position, Velocity> filter)
        {
            float sum = 0;
            // Also writes to each Position, so both reading and writing through rows are measured.
            foreach (var i in filter) sum += filter.Get1(i).X += filter.Get2(i).X;
            return sum;
        }
        // A first walk gets one-time costs out of the way before the count is taken.
        Walk(moving);

        // The counter is per thread, so tests running on other threads do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int k = 0; k < 10; k++) Walk(moving);

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
