namespace Inkguard.Game.World;

/// <summary>
/// The random draws of the game's logic (enemy speeds, shifts, timers). One source on the main
/// thread, so that a run seeded the same way draws the same values.
/// </summary>
public static class GameRandom
{
    [ThreadStatic] private static Random? _source;

    private static Random Source => _source ??= new Random();

    /// <summary>Starts the draws of this thread over from a seed.</summary>
    public static void Seed(int seed) => _source = new Random(seed);

    /// <summary>Uniform between <paramref name="min"/> and <paramref name="max"/>.</summary>
    public static float Range(float min, float max) => min + (max - min) * Source.NextSingle();
}
