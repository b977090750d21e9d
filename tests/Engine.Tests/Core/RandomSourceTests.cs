/*
 * Checks the engine's seeded random source: its sequence is fixed per seed, its ranges keep to
 * their bounds, and drawing allocates nothing. It is used both through its own methods and as a
 * System.Random, so the inherited calls are held to the same rules. Fixed seeds make a failure
 * repeatable.
 */
using System.Numerics;
using Inkguard.Engine.Core;
using Inkguard.Tests.Shared;

namespace Inkguard.Engine.Tests.Core;

public class RandomSourceTests
{
    [Fact]
    public void A_seed_always_gives_the_same_sequence_whichever_runtime_library_runs_it()
    {
        // Pinned: recordings made today must replay with the same luck after a runtime update.
        var random = new RandomSource(7);
        Assert.Equal(Golden, Enumerable.Range(0, 4).Select(_ => random.NextUInt()).ToArray());

        random.Reseed(7);
        Assert.Equal(Golden, Enumerable.Range(0, 4).Select(_ => random.NextUInt()).ToArray());
        // Reseeding restarts the draw counter along with the sequence: 4 after eight draws in
        // total.
        Assert.Equal(4, random.Draws);
        Assert.NotEqual(Golden, Enumerable.Range(0, 4).Select(_ => new RandomSource(8).NextUInt()).ToArray());
    }

    // xoshiro128** from seed 7 through SplitMix32, worked out independently of this code.
    private static readonly uint[] Golden = [0x3BDC2220u, 0x8321A9EFu, 0x72EC10E9u, 0x2C371094u];

    [Theory]
    [InlineData(0, 7)]
    [InlineData(0, 1999)]
    [InlineData(-3, -3)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void Whole_numbers_include_both_ends_and_nothing_outside(int min, int max)
    {
        var random = new RandomSource(1);
        bool sawMin = false, sawMax = false;
        for (int i = 0; i < 20000; i++)
        {
            int n = random.RangeInclusive(min, max);
            Assert.InRange(n, min, max);
            sawMin |= n == min;
            sawMax |= n == max;
        }
        // Both ends are demanded only of narrow ranges, where 20000 draws can be expected to hit
        // them. The cast to long matters for the full int range: in int, the difference would wrap
        // to -1 and pass as narrow.
        if ((long)max - min < 2000) Assert.True(sawMin && sawMax, $"both ends of {min}..{max} are drawn");
    }

    [Fact]
    public void Draws_as_a_system_random_stay_in_range_and_allocate_nothing()
    {
        Random random = new RandomSource(3);
        for (int i = 0; i < 5000; i++)
        {
            // Upper bounds are exclusive here, unlike in RangeInclusive: Next(10) ends at 9. The
            // limits for the fractions are the largest float and double below 1.
            Assert.InRange(random.Next(10), 0, 9);
            Assert.InRange(random.Next(-5, 5), -5, 4);
            Assert.InRange(random.NextSingle(), 0f, 0.99999994f);
            Assert.InRange(random.NextDouble(), 0.0, 0.9999999999999999);
            Assert.InRange(random.NextInt64(3, 1000), 3, 999);
        }
        var source = (RandomSource)random;
        var range = new Vector2(2, 5);
        float sum = 0;
        long bytes = Allocations.InSteadyState(() =>
        {
            for (int i = 0; i < 1000; i++) sum += source.Range(range) + source.RangeInclusive(0, 7) + random.Next(3);
        });
        Assert.Equal(0, bytes);
        Assert.True(sum > 0);
    }
}
