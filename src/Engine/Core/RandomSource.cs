using System.Numerics;

namespace Inkguard.Engine.Core;

/// <summary>
/// The run's one source of chance. Everything the game leaves to luck draws from the runtime's
/// instance (<see cref="Runtime.Random"/>), so a run started with the same seed and fed the same
/// input plays out the same, frame for frame; that is what makes a recorded run replayable.
///
/// It is a <see cref="System.Random"/>, so code written against one takes it unchanged, but every
/// draw goes through our own generator (xoshiro128**, seeded through SplitMix32): the sequence for
/// a seed is fixed by this file, not by the runtime library's version. No draw allocates.
/// </summary>
public sealed class RandomSource : Random
{
    private uint _s0, _s1, _s2, _s3;

    public RandomSource(int seed = 0) => Reseed(seed);

    /// <summary>The seed the current sequence started from.</summary>
    public int Seed { get; private set; }

    /// <summary>How many 32-bit draws were taken since the seed was set (cheap to compare between runs).</summary>
    public long Draws { get; private set; }

    /// <summary>Starts the sequence of <paramref name="seed"/> from its beginning.</summary>
    public void Reseed(int seed)
    {
        Seed = seed;
        Draws = 0;
        uint x = unchecked((uint)seed);
        _s0 = SplitMix(ref x);
        _s1 = SplitMix(ref x);
        _s2 = SplitMix(ref x);
        _s3 = SplitMix(ref x);
    }

    private static uint SplitMix(ref uint x)
    {
        uint z = x += 0x9E3779B9u;
        z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
        z = (z ^ (z >> 13)) * 0xC2B2AE35u;
        return z ^ (z >> 16);
    }

    /// <summary>The next 32 random bits.</summary>
    public uint NextUInt()
    {
        Draws++;
        uint result = BitOperations.RotateLeft(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitOperations.RotateLeft(_s3, 11);
        return result;
    }

    /// <summary>A whole number in [0, <paramref name="count"/>), without the bias of a plain modulo.</summary>
    private uint Below(uint count)
    {
        // Lemire's multiply-and-reject: the rejected zone is smaller than count, so it rarely loops.
        ulong m = (ulong)NextUInt() * count;
        uint low = (uint)m;
        if (low < count)
        {
            uint threshold = (0u - count) % count;
            while (low < threshold)
            {
                m = (ulong)NextUInt() * count;
                low = (uint)m;
            }
        }
        return (uint)(m >> 32);
    }

    // ---- the game's draws ----

    /// <summary>A float drawn uniformly from [<paramref name="min"/>, <paramref name="max"/>) (the pair may come in either order).</summary>
    public float Range(float min, float max) => min + (max - min) * NextSingle();

    /// <summary>A float between a range's X (minimum) and Y (maximum), the way tuning values give ranges.</summary>
    public float Range(Vector2 range) => Range(range.X, range.Y);

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>, both ends included.</summary>
    public int RangeInclusive(int min, int max)
    {
        if (max < min) throw new ArgumentOutOfRangeException(nameof(max), max, $"The range's end is below its start ({min}).");
        long span = (long)max - min + 1;
        return span > uint.MaxValue ? unchecked((int)NextUInt()) : (int)(min + (long)Below((uint)span));
    }

    // ---- System.Random, all through the generator above ----

    /// <summary>A whole number in [0, int.MaxValue).</summary>
    public override int Next()
    {
        uint value;
        do value = NextUInt() >> 1;
        while (value == int.MaxValue);
        return (int)value;
    }

    public override int Next(int maxValue)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxValue);
        return maxValue <= 1 ? 0 : (int)Below((uint)maxValue);
    }

    public override int Next(int minValue, int maxValue)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(minValue, maxValue);
        long span = (long)maxValue - minValue;
        return span <= 1 ? minValue : (int)(minValue + (long)Below((uint)span));
    }

    public override long NextInt64() => (long)(NextULong() >> 1);

    public override long NextInt64(long maxValue)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxValue);
        return NextInt64(0, maxValue);
    }

    public override long NextInt64(long minValue, long maxValue)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(minValue, maxValue);
        ulong span = (ulong)(maxValue - minValue);
        if (span <= 1) return minValue;
        // Rejection on the top bits: at most one draw in two is thrown away.
        int shift = BitOperations.LeadingZeroCount(span - 1);
        ulong value;
        do value = NextULong() >> shift;
        while (value >= span);
        return minValue + (long)value;
    }

    private ulong NextULong() => ((ulong)NextUInt() << 32) | NextUInt();

    /// <summary>A float in [0, 1): 24 random bits, so every value is exact.</summary>
    public override float NextSingle() => (NextUInt() >> 8) * (1f / (1 << 24));

    /// <summary>A double in [0, 1): 53 random bits.</summary>
    public override double NextDouble() => (NextULong() >> 11) * (1.0 / (1UL << 53));

    protected override double Sample() => NextDouble();

    public override void NextBytes(byte[] buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        NextBytes(buffer.AsSpan());
    }

    public override void NextBytes(Span<byte> buffer)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] = (byte)NextUInt();
    }
}
