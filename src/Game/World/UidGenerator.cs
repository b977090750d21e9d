namespace Inkguard.Game.World;

/// <summary>
/// Hands out entity ids, counting up from 0 and skipping ids still in use; the scene loader clears
/// it on every scene load, so each level numbers from 0 again.
/// </summary>
public static class UidGenerator
{
    // The game runs on one thread. The state is kept per thread so that tests running side by side
    // each get their own numbering.
    [ThreadStatic] private static int _current;
    [ThreadStatic] private static HashSet<Uid>? _handedOut;

    /// <summary>The ids handed out since the last clear.</summary>
    public static HashSet<Uid> HashSet => _handedOut ??= new HashSet<Uid>();

    public static Uid Next()
    {
        var used = HashSet;
        Uid candidate;
        do
        {
            // The int maximum itself is never handed out: the count wraps to 0 before it.
            if (_current == int.MaxValue) _current = 0;
            candidate = (Uid)_current;
            _current++;
        }
        while (used.Contains(candidate));
        used.Add(candidate);
        return candidate;
    }

    public static void Clear()
    {
        _current = 0;
        HashSet.Clear();
    }

    /// <summary>Sets the next candidate (tests of the wrap and of skipping).</summary>
    internal static void SetCurrent(int value) => _current = value;
}
