namespace Inkguard.Engine.Scenes;

/// <summary>
/// The known name nearest to a misspelt one, for content errors ("did you mean ...?"). Names are
/// compared without case by edit distance; one too far from every known name suggests nothing.
/// </summary>
public static class ClosestName
{
    /// <summary>The nearest of <paramref name="known"/>, or null when none is close enough to be a slip.</summary>
    public static string? Find(string wrong, IEnumerable<string> known)
    {
        string? best = null;
        int bestDistance = int.MaxValue;
        // A slip is a few letters: about one in three of the name, at least two.
        int allowed = Math.Max(2, wrong.Length / 3);
        foreach (var name in known)
        {
            if (string.IsNullOrEmpty(name)) continue;
            int d = Distance(wrong, name);
            if (d < bestDistance && d <= allowed && d < Math.Max(wrong.Length, name.Length))
            {
                best = name;
                bestDistance = d;
            }
        }
        return best;
    }

    /// <summary>" (did you mean "X"?)" or nothing.</summary>
    public static string Hint(string wrong, IEnumerable<string> known)
    {
        var name = Find(wrong, known);
        return name is null || name == wrong ? "" : $" (did you mean \"{name}\"?)";
    }

    /// <summary>Edit distance without case: insertions, deletions, substitutions and swaps of two neighbours.</summary>
    internal static int Distance(string a, string b)
    {
        if (a.Length > 64 || b.Length > 64) return int.MaxValue; // not a name
        var previous2 = new int[b.Length + 1];
        var previous = new int[b.Length + 1];
        var current = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++) previous[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            current[0] = i;
            for (int j = 1; j <= b.Length; j++)
            {
                int cost = char.ToLowerInvariant(a[i - 1]) == char.ToLowerInvariant(b[j - 1]) ? 0 : 1;
                int d = Math.Min(Math.Min(previous[j] + 1, current[j - 1] + 1), previous[j - 1] + cost);
                if (i > 1 && j > 1 && char.ToLowerInvariant(a[i - 1]) == char.ToLowerInvariant(b[j - 2])
                    && char.ToLowerInvariant(a[i - 2]) == char.ToLowerInvariant(b[j - 1]))
                    d = Math.Min(d, previous2[j - 2] + 1);
                current[j] = d;
            }
            (previous2, previous, current) = (previous, current, previous2);
        }
        return previous[b.Length];
    }
}
