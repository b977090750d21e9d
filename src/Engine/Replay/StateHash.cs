using System.Numerics;

namespace Inkguard.Engine.Replay;

/// <summary>
/// A running 64-bit hash of plain values (FNV-1a over whole words, then a final mix), for
/// fingerprints of the world's state: two runs that agree on every value agree on the hash.
/// Floats are taken by their bits, so the smallest drift shows. A value type: nothing allocates.
/// </summary>
public struct StateHash
{
    private const ulong Offset = 14695981039346656037UL, Prime = 1099511628211UL;

    private ulong _h;
    private bool _started;

    public readonly ulong Value => Mix(_started ? _h : Offset);

    public void Add(ulong value)
    {
        if (!_started) { _h = Offset; _started = true; }
        _h = (_h ^ value) * Prime;
    }

    public void Add(long value) => Add(unchecked((ulong)value));
    public void Add(int value) => Add(unchecked((ulong)(uint)value));
    public void Add(bool value) => Add(value ? 1UL : 0UL);
    public void Add(float value) => Add(unchecked((ulong)(uint)BitConverter.SingleToInt32Bits(value)));
    public void Add(double value) => Add(unchecked((ulong)BitConverter.DoubleToInt64Bits(value)));

    public void Add(Vector3 value)
    {
        Add(value.X);
        Add(value.Y);
        Add(value.Z);
    }

    public void Add(Quaternion value)
    {
        Add(value.X);
        Add(value.Y);
        Add(value.Z);
        Add(value.W);
    }

    public void Add(string? value)
    {
        if (value is null) { Add(ulong.MaxValue); return; }
        Add(value.Length);
        foreach (char c in value) Add((ulong)c);
    }

    private static ulong Mix(ulong x)
    {
        // The finaliser of SplitMix64: every input bit reaches every output bit.
        x = (x ^ (x >> 30)) * 0xBF58476D1CE4E5B9UL;
        x = (x ^ (x >> 27)) * 0x94D049BB133111EBUL;
        return x ^ (x >> 31);
    }
}
