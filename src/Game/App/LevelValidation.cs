namespace Inkguard.Game.App;

/// <summary>What the level validator found: how many level scenes it checked and every problem, one per line.</summary>
public sealed record LevelValidation(int LevelCount, IReadOnlyList<LevelProblem> Problems)
{
    public bool Passed => Problems.Count == 0;

    /// <summary>The closing line of a run.</summary>
    public string Summary
    {
        get
        {
            if (Passed) return $"Levels: {LevelCount} checked, no problems.";
            int levels = Problems.Select(p => p.File).Distinct(StringComparer.Ordinal).Count();
            return $"Levels: {LevelCount} checked, {Problems.Count} problem{(Problems.Count == 1 ? "" : "s")} in {levels} file{(levels == 1 ? "" : "s")}.";
        }
    }
}
