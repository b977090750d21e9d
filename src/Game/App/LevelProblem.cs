namespace Inkguard.Game.App;

/// <summary>One fault in level data: the file, the path inside it and what is wrong, read as content errors read everywhere.</summary>
public sealed record LevelProblem(string File, string Path, string Message)
{
    public override string ToString() => Path.Length == 0 ? $"{File}: {Message}" : $"{File}: {Path}: {Message}";
}
