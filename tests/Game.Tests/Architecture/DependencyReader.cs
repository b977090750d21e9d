using System.Text.RegularExpressions;

namespace Inkguard.Game.Tests.Architecture;

/// <summary>
/// Reads which folder uses which from the source itself. A folder is a project (src/Ecs, src/Desktop,
/// …) or, in src/Engine, src/Engine.Raylib and src/Game, one folder below the project (its own
/// sub-folders belong to it). A file uses a folder when it has a using directive for one of its
/// namespaces, or names one of its types qualified (in full, or from an enclosing namespace such as
/// <c>World.GameContext</c> inside Inkguard.Game). Raylib is a folder of its own, "Raylib".
/// </summary>
internal static partial class DependencyReader
{
    public const string RootNamespace = "Inkguard";
    public const string Raylib = "Raylib";

    /// <summary>The projects whose first-level folders are folders of their own.</summary>
    private static readonly string[] SplitProjects = ["Engine", "Engine.Raylib", "Game"];

    [GeneratedRegex(@"^\s*(?:global\s+)?using\s+(?:static\s+)?(?:\w+\s*=\s*)?(?:global::)?([\w.]+)\s*;", RegexOptions.Multiline)]
    private static partial Regex UsingDirective();

    [GeneratedRegex(@"^\s*namespace\s+([\w.]+)", RegexOptions.Multiline)]
    private static partial Regex NamespaceDeclaration();

    // "record struct Step" declares Step, not a type named "struct".
    [GeneratedRegex(@"\b(?:class|struct|interface|enum|record(?:\s+(?:struct|class))?|delegate\s+[\w<>\[\],.? ]+?)\s+(\w+)")]
    private static partial Regex TypeDeclaration();

    [GeneratedRegex(@"(?<![\w.])(?:global::)?([A-Za-z_]\w*(?:\.[A-Za-z_]\w*)+)")]
    private static partial Regex QualifiedName();

    /// <summary>The folder a file below src/ belongs to, e.g. "Game/World" or "Ecs".</summary>
    public static string FolderOf(string path)
    {
        var parts = path.Split('/');
        if (parts.Length > 2 && SplitProjects.Contains(parts[0])) return parts[0] + "/" + parts[1];
        return parts[0];
    }

    /// <summary>The folder whose namespace <paramref name="ns"/> is, or null when it is not ours.</summary>
    public static string? FolderOfNamespace(string ns, IReadOnlyCollection<string> projects)
    {
        if (ns == "Raylib_cs" || ns.StartsWith("Raylib_cs.", StringComparison.Ordinal)) return Raylib;
        if (!ns.StartsWith(RootNamespace + ".", StringComparison.Ordinal)) return null;
        var rest = ns[(RootNamespace.Length + 1)..];
        string? project = null;
        foreach (var p in projects)
            if ((rest == p || rest.StartsWith(p + ".", StringComparison.Ordinal)) && (project is null || p.Length > project.Length)) project = p;
        if (project is null) return null;
        if (!SplitProjects.Contains(project) || rest.Length == project.Length) return project;
        var sub = rest[(project.Length + 1)..].Split('.')[0];
        return project + "/" + sub;
    }

    /// <summary>The namespace a file must declare: "Inkguard." and its folder path with dots.</summary>
    public static string ExpectedNamespace(string path)
    {
        var folder = path.Contains('/') ? path[..path.LastIndexOf('/')] : "";
        return RootNamespace + "." + folder.Replace('/', '.');
    }

    public static string? DeclaredNamespace(string code) =>
        NamespaceDeclaration().Match(code) is { Success: true } m ? m.Groups[1].Value : null;

    /// <summary>Every use of another folder in <paramref name="files"/>, in file order.</summary>
    public static List<FolderUse> Read(IReadOnlyList<SourceFile> files)
    {
        var projects = files.Select(f => f.Path.Split('/')[0]).Distinct().ToList();
        var code = files.ToDictionary(f => f.Path, f => CSharpText.CodeOnly(f.Text));
        // Which type names each of our namespaces declares, to tell a qualified type from a member access.
        var types = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach (var f in files)
        {
            var ns = DeclaredNamespace(code[f.Path]);
            if (ns is null) continue;
            if (!types.TryGetValue(ns, out var set)) types[ns] = set = new HashSet<string>(StringComparer.Ordinal);
            foreach (Match m in TypeDeclaration().Matches(code[f.Path])) set.Add(m.Groups[1].Value);
        }
        // A namespace with sub-namespaces but no types of its own (Inkguard.Engine) still exists.
        foreach (var ns in types.Keys.ToList())
            for (var n = ns; n.Contains('.'); )
            {
                n = n[..n.LastIndexOf('.')];
                types.TryAdd(n, new HashSet<string>(StringComparer.Ordinal));
            }

        // A global using in any file of a project reaches every file of it, so it is a use by all its folders.
        var globals = new List<(string Project, string Namespace, string Evidence)>();
        foreach (var f in files)
            foreach (Match m in UsingDirective().Matches(code[f.Path]))
                if (m.Value.TrimStart().StartsWith("global", StringComparison.Ordinal))
                    globals.Add((f.Path.Split('/')[0], m.Groups[1].Value, $"{m.Value.Trim()} in {f.Path}"));

        var uses = new List<FolderUse>();
        foreach (var f in files)
        {
            var from = FolderOf(f.Path);
            var text = code[f.Path];
            var seen = new HashSet<string>(StringComparer.Ordinal);
            void Add(string? to, string evidence)
            {
                if (to is null || to == from || !seen.Add(to)) return;
                uses.Add(new FolderUse(from, to, f.Path, evidence));
            }

            var project = f.Path.Split('/')[0];
            foreach (var g in globals)
                if (g.Project == project) Add(FolderOfNamespace(g.Namespace, projects), g.Evidence);

            foreach (Match m in UsingDirective().Matches(text))
                Add(FolderOfNamespace(m.Groups[1].Value, projects), m.Value.Trim());

            var enclosing = new List<string> { "" };
            var declared = DeclaredNamespace(text);
            for (var n = declared; !string.IsNullOrEmpty(n); n = n.Contains('.') ? n[..n.LastIndexOf('.')] : null) enclosing.Add(n);
            var body = UsingDirective().Replace(NamespaceDeclaration().Replace(text, ""), "");
            foreach (Match m in QualifiedName().Matches(body))
            {
                var segments = m.Groups[1].Value.Split('.');
                if (segments[0] == "Raylib_cs") { Add(Raylib, m.Value); continue; }
                foreach (var outer in enclosing)
                {
                    var to = QualifiedTarget(outer, segments, types, projects);
                    if (to is null) continue;
                    Add(to, m.Value);
                    break;
                }
            }
        }
        return uses;
    }

    /// <summary>
    /// The folder of the namespace that <paramref name="segments"/>, read inside <paramref name="outer"/>,
    /// start with, when the segment after that namespace is one of its types.
    /// </summary>
    private static string? QualifiedTarget(string outer, string[] segments, Dictionary<string, HashSet<string>> types, IReadOnlyCollection<string> projects)
    {
        for (int k = segments.Length - 1; k >= 1; k--)
        {
            var ns = (outer.Length > 0 ? outer + "." : "") + string.Join('.', segments, 0, k);
            if (types.TryGetValue(ns, out var declared) && declared.Contains(segments[k]))
                return FolderOfNamespace(ns, projects);
        }
        return null;
    }
}
