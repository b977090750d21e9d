/*
 * Compares filters with the world after 400 seeded steps of random change, and in every tenth step
 * also changes the world while walking a filter. RandomChange edits entities and the list of
 * living ones together; Check then works out the expected members from Has calls and compares them
 * with the filters' members, index reads and ForEach. Check runs only between walks, when the
 * deferred membership changes have been applied.
 */
namespace Inkguard.Ecs.Tests;

/// <summary>Random add/remove/destroy churn, some of it during walks, checked against a plain model of who carries what.</summary>
public class FilterConsistencyTests
{
    private struct ForEachSum : IEcsEach<Position, Velocity>
    {
        public float Sum;
        public int Visits;

        public void Invoke(in EcsEntity entity, ref Position position, ref Velocity velocity)
        {
            Sum += position.X + velocity.X;
            Visits++;
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Filters_and_their_component_reads_agree_with_the_world_after_random_churn(int seed)
    {
        // A fixed seed repeats the same sequence, so a failure can be reproduced.
        var random = new Random(seed);
        var world = new EcsWorld();
        var living = world.GetFilter<EcsFilter<Position, Velocity>.Exclude<Dead>>();
        var positions = world.GetFilter<EcsFilter<Position>>();
        var entities = new List<EcsEntity>();
        // Each write takes the next whole number, so a read that lands on another entity's
        // component shows up as a different value. Floats hold whole numbers of this size exactly,
        // which lets the sums be compared for equality.
        float nextValue = 1;

        void RandomChange()
        {
            if (entities.Count == 0 || random.Next(6) == 0)
            {
                var e = world.NewEntity();
                world.Add<Tag>(e); // keeps the entity alive whatever else it loses
                entities.Add(e);
                return;
            }
            var entity = entities[random.Next(entities.Count)];
            switch (random.Next(7))
            {
                // The list must drop the entity too: later steps call Add and Get on whatever they
                // pick from it, and a stale handle would throw.
                case 0: world.DestroyEntity(entity); entities.Remove(entity); break;
                case 1: case 2: if (!world.Has<Position>(entity)) world.Add<Position>(entity).X = nextValue++; else world.Remove<Position>(entity); break;
                case 3: case 4: if (!world.Has<Velocity>(entity)) world.Add<Velocity>(entity).X = nextValue++; else world.Remove<Velocity>(entity); break;
                case 5: if (!world.Has<Dead>(entity)) world.Add<Dead>(entity); else world.Remove<Dead>(entity); break;
                default: if (world.Has<Position>(entity)) world.Get<Position>(entity).X = nextValue++; break;
            }
        }

        for (int step = 0; step < 400; step++)
        {
            if (step % 10 == 0)
            {
                int seen = 0, atStart = living.Count;
                foreach (var i in living)
                {
                    seen++;
                    RandomChange();
                    Assert.Equal(atStart, living.Count); // membership waits for the walk's end
                }
                // Members stripped or destroyed during the walk still take their turn, and
                // newcomers get none.
                Assert.Equal(atStart, seen);
            }
            RandomChange();
            Check();
        }

        void Check()
        {
            // Built from the world's own answers and not from the filter, so the two sides can
            // disagree.
            var expectedLiving = entities.Where(e => world.Has<Position>(e) && world.Has<Velocity>(e) && !world.Has<Dead>(e)).ToHashSet();
            var actualLiving = new HashSet<EcsEntity>();
            float expectedSum = 0;
            for (int i = 0; i < living.Count; i++)
            {
                var e = living.GetEntity(i);
                actualLiving.Add(e);
                Assert.Equal(world.Get<Position>(e).X, living.Get1(i).X);
                Assert.Equal(world.Get<Velocity>(e).X, living.Get2(i).X);
                expectedSum += living.Get1(i).X + living.Get2(i).X;
            }
            Assert.Equal(expectedLiving, actualLiving);
            Assert.Equal(entities.Count(e => world.Has<Position>(e)), positions.Count);

            var sum = new ForEachSum();
            living.ForEach(ref sum);
            // No walk is open here, so ForEach has no stripped members to skip and must visit them
            // all.
            Assert.Equal(living.Count, sum.Visits);
            Assert.Equal(expectedSum, sum.Sum);
        }
    }
}
