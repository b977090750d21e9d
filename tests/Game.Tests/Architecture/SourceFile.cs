namespace Inkguard.Game.Tests.Architecture;

/// <summary>One C# file of src/: its path below src/ (with '/'), and its text.</summary>
internal sealed record SourceFile(string Path, string Text)
{
    /// <summary>Every .cs file under <paramref name="srcRoot"/>, build output left out.</summary>
    public static List<SourceFile> ReadAll(string srcRoot)
    {
        var files = new List<SourceFile>();
        foreach (var path in Directory.EnumerateFiles(srcRoot, "*.cs", SearchOption.AllDirectories))
        {
            var relative = System.IO.Path.GetRelativePath(srcRoot, path).Replace('\\', '/');
            if (relative.Contains("/bin/", StringComparison.Ordinal) || relative.Contains("/obj/", StringComparison.Ordinal)) continue;
            files.Add(new SourceFile(relative, File.ReadAllText(path)));
        }
        files.Sort((a, b) => string.CompareOrdinal(a.Path, b.Path));
        return files;
    }

    /// <summary>The repository's src/ folder, found above the test's build folder.</summary>
    public static string FindSrcRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(System.IO.Path.Combine(dir.FullName, "Inkguard.sln"))) return System.IO.Path.Combine(dir.FullName, "src");
        throw new DirectoryNotFoundException($"No Inkguard.sln above {AppContext.BaseDirectory}.");
    }
}
