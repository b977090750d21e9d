/*
 * Checks how ids are handed out to linked views and how they compare, convert and print. The
 * generator is static, so its state outlives a test and is cleared both before and after each one.
 */
using Inkguard.Ecs;
using Inkguard.Engine.Core;
using Inkguard.Engine.Logging;
using Inkguard.Game.World;

namespace Inkguard.Game.Tests.World;

public class UidTests : IDisposable
{
    private readonly Runtime _rt = new(new Log(console: false));

    public UidTests() => UidGenerator.Clear();

    public void Dispose()
    {
        UidGenerator.Clear();
        _rt.Dispose();
    }

    [Fact]
    public void Views_are_numbered_from_0_and_numbering_restarts_after_a_clear()
    {
        var world = new EcsWorld();
        // ToList forces the linking to happen here; a lazy query would run only at the assertion,
        // after the Clear below, and get other numbers.
        var uids = Enumerable.Range(0, 3)
            .Select(i => world.Get<UIdComponent>(world.CreateMonoLinkEntity(_rt.CreateObject($"coin{i}").AddComponent<CoinTestView>())).Value)
            .ToList();

        UidGenerator.Clear();
        var again = world.Get<UIdComponent>(world.CreateMonoLinkEntity(_rt.CreateObject("next").AddComponent<CoinTestView>()));

        Assert.Equal([(Uid)0, (Uid)1, (Uid)2], uids);
        Assert.Equal("Uid #0", again.ToString());
    }

    [Theory]
    [InlineData(5, new[] { 5 }, 6)]
    [InlineData(5, new[] { 5, 6, 7 }, 8)]
    [InlineData(int.MaxValue, new int[0], 0)]
    [InlineData(int.MaxValue, new[] { 0, 1 }, 2)]
    [InlineData(int.MaxValue - 1, new int[0], int.MaxValue - 1)]
    public void Next_skips_ids_still_in_use_and_wraps_before_the_int_maximum(int current, int[] inUse, int expected)
    {
        // Starting at 5 with 5, 6 and 7 taken gives 8. Starting at int.MaxValue wraps to 0, and
        // with 0 and 1 taken gives 2. The largest id handed out is int.MaxValue - 1.
        foreach (var id in inUse) UidGenerator.HashSet.Add((Uid)id);
        UidGenerator.SetCurrent(current);

        var next = UidGenerator.Next();

        Assert.Equal(expected, (int)next);
        // Next records the id it returns, which is what makes later calls skip it.
        Assert.Contains(next, UidGenerator.HashSet);
    }

    [Fact]
    public void Uids_compare_and_hash_by_their_integer()
    {
        Assert.Equal((Uid)7, new Uid(7));
        Assert.NotEqual((Uid)7, (Uid)8);
        Assert.Equal(7, ((Uid)7).GetHashCode());
        // Empty is -1, below the 0 at which numbering starts.
        Assert.Equal(-1, (int)Uid.Empty);
        Assert.Equal("Uid #-1", Uid.Empty.ToString());
        Assert.Equal("Uid #12", new UIdComponent { Value = (Uid)12 }.ToString());
    }
}
