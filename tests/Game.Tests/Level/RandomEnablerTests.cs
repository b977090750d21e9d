/*
 * Shows that the random enabler reveals its target only on the lucky draw, by picking seeds whose
 * first number is known beforehand.
 */
using Inkguard.Engine.Core;
using Inkguard.Engine.Logging;
using Inkguard.Game.Level;

namespace Inkguard.Game.Tests.Level;

public sealed class RandomEnablerTests
{
    /// <summary>
    /// Tries seeds from 1 upward until the first draw below 2000 matches the value, or differs from
    /// it when equal is false.
    /// </summary>
    private static int SeedWhoseFirstDrawIs(int value, bool equal)
    {
        for (int seed = 1; ; seed++)
            if ((new RandomSource(seed).Next(2000) == value) == equal) return seed;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_hidden_object_shows_only_when_the_start_draws_the_one_number_in_2000(bool lucky)
    {
        using var rt = new Runtime(new Log(console: false));
        // Reseeding comes before the frame, so the enabler's draw is the seed's first.
        rt.Random.Reseed(SeedWhoseFirstDrawIs(RandomEnabler.LuckyNumber, lucky));
        var hidden = rt.CreateObject("Secret");
        hidden.SetActive(false);
        rt.CreateObject("Enabler").AddComponent<RandomEnabler>().target = hidden.Transform;

        rt.Frame(0.02f);

        Assert.Equal(lucky, hidden.ActiveSelf);
    }
}
