/*
 * Checks the real source tree against FolderGraph, then checks the checker itself on small made-up
 * files. Violations joins the two halves: it runs DependencyReader over a list of SourceFile and
 * keeps the uses that FolderGraph.Allows refuses, so the samples go through the same code as the
 * tree. The tree tests share one list read from disk, while the sample tests build theirs in
 * memory. The cycle test reads no source at all, only the graph's own edges.
 */
namespace Inkguard.Game.Tests.Architecture;

/// <summary>The source tree keeps the shape that <see cref="FolderGraph"/> records.</summary>
public class ArchitectureTests
{
    /// <summary>
    /// Read from disk once and shared by the tests. ReadAll sorts by path, so failure messages come
    /// in a stable order.
    /// </summary>
    private static readonly List<SourceFile> Sources = SourceFile.ReadAll(SourceFile.FindSrcRoot());

    [Fact]
    public void Every_folder_uses_only_the_folders_it_may()
    {
        // The reader notes each target folder once per file, so a file with ten uses of one
        // forbidden folder gives one message.
        var violations = Violations(Sources);
        Assert.True(violations.Count == 0, string.Join("\n", violations));
    }

    [Fact]
    public void Every_folder_of_the_source_tree_is_in_the_graph()
    {
        // An unlisted folder that uses no other folder would pass the test above, so it is caught
        // here. A file directly in src/Game has folder "Game", which is no key either, and is
        // reported too.
        var unknown = Sources.Select(f => DependencyReader.FolderOf(f.Path)).Distinct()
            .Where(folder => !FolderGraph.Allowed.ContainsKey(folder))
            .Select(folder => $"src/{folder} is not in the folder graph: add it to FolderGraph.Allowed with the folders it may use.")
            .ToList();
        Assert.True(unknown.Count == 0, string.Join("\n", unknown));
    }

    [Fact]
    public void Namespaces_follow_folders()
    {
        var wrong = new List<string>();
        foreach (var file in Sources)
        {
            var declared = DependencyReader.DeclaredNamespace(CSharpText.CodeOnly(file.Text));
            // The program's top-level statements declare none.
            if (declared is null && file.Path == "Desktop/Program.cs") continue;
            var expected = DependencyReader.ExpectedNamespace(file.Path);
            if (declared != expected) wrong.Add($"src/{file.Path} declares namespace {declared ?? "(none)"}, its folder says {expected}");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    [Fact]
    public void The_allowed_graph_has_no_cycles()
    {
        var next = FolderGraph.Edges().GroupBy(e => e.From).ToDictionary(g => g.Key, g => g.Select(e => e.To).ToList());
        var state = new Dictionary<string, int>(); // 1 on the path, 2 done
        var path = new List<string>();
        string? cycle = null;
        // Depth-first walk; a folder missing from state counts as 0, not yet visited. An edge to a
        // folder still on the path closes a cycle: with path A, B, C and an edge from C to B, the
        // text is "B -> C -> B".
        void Visit(string folder)
        {
            if (cycle is not null) return;
            state[folder] = 1;
            path.Add(folder);
            // Folders without outgoing edges, and Raylib, which is only ever a target, have no
            // entry in next.
            foreach (var to in next.GetValueOrDefault(folder) ?? [])
            {
                if (state.GetValueOrDefault(to) == 1) cycle ??= string.Join(" -> ", path.SkipWhile(p => p != to).Append(to));
                else if (state.GetValueOrDefault(to) == 0) Visit(to);
            }
            path.RemoveAt(path.Count - 1);
            state[folder] = 2;
        }
        // No single folder reaches all the others, so the walk starts from each one not yet
        // visited.
        foreach (var folder in FolderGraph.Allowed.Keys)
            if (state.GetValueOrDefault(folder) == 0) Visit(folder);
        Assert.Null(cycle);
    }

    [Theory]
    // A using directive, a name in full, and a name from an enclosing namespace are all uses.
    [InlineData("Game/World/Probe.cs", "namespace Inkguard.Game.World;\nusing Inkguard.Game.Flow;\nclass Probe { }", "Game/World", "Game/Flow")]
    [InlineData("Game/World/Probe.cs", "namespace Inkguard.Game.World;\nclass Probe { Inkguard.Game.Flow.Stage? S; }", "Game/World", "Game/Flow")]
    [InlineData("Game/World/Probe.cs", "namespace Inkguard.Game.World;\nclass Probe { Flow.Stage? S; }", "Game/World", "Game/Flow")]
    [InlineData("Engine/Core/Probe.cs", "using Inkguard.Game.Flow;\nnamespace Inkguard.Engine.Core;\nclass Probe { }", "Engine/Core", "Game/Flow")]
    [InlineData("Engine/Core/Probe.cs", "using Raylib_cs;\nnamespace Inkguard.Engine.Core;\nclass Probe { }", "Engine/Core", "Raylib")]
    [InlineData("Ecs/Probe.cs", "namespace Inkguard.Ecs;\nclass Probe { Inkguard.Engine.Core.Body? B; }", "Ecs", "Engine/Core")]
    // Record structs and record classes are types too.
    [InlineData("Game/World/Probe.cs", "namespace Inkguard.Game.World;\nclass Probe { Inkguard.Game.Flow.Step S; }", "Game/World", "Game/Flow")]
    [InlineData("Game/World/Probe.cs", "namespace Inkguard.Game.World;\nclass Probe { Flow.Entry? E; }", "Game/World", "Game/Flow")]
    public void A_forbidden_use_is_reported_naming_both_folders(string path, string source, string from, string to)
    {
        // A qualified name counts only if its namespace declares that type, and project names come
        // from these paths, so the targets must be in the list. "Flow.Stage" inside
        // Inkguard.Game.World resolves as Inkguard.Game.Flow plus Stage.
        var files = new List<SourceFile>
        {
            new(path, source),
            new("Game/Flow/Stage.cs", "namespace Inkguard.Game.Flow;\npublic sealed class Stage { }"),
            new("Engine/Core/Body.cs", "namespace Inkguard.Engine.Core;\npublic sealed class Body { }"),
            new("Game/Flow/Step.cs", "namespace Inkguard.Game.Flow;\npublic readonly record struct Step(int Index);"),
            new("Game/Flow/Entry.cs", "namespace Inkguard.Game.Flow;\npublic sealed record class Entry(int Index);"),
        };

        var violation = Assert.Single(Violations(files));

        Assert.Contains($"src/{from} uses src/{to}", violation);
        Assert.Contains(path, violation);
    }

    [Fact]
    public void A_global_using_is_a_use_by_every_folder_of_its_project()
    {
        // The bare name Stage is not a use to the reader, so only the global using can link World
        // to Flow. It also counts for App, which may use Flow, and for Flow itself, which is
        // skipped, leaving one violation.
        var files = new List<SourceFile>
        {
            new("Game/App/Usings.cs", "global using Inkguard.Game.Flow;\nnamespace Inkguard.Game.App;\nclass Usings { }"),
            new("Game/World/Probe.cs", "namespace Inkguard.Game.World;\nclass Probe { Stage? S; }"),
            new("Game/Flow/Stage.cs", "namespace Inkguard.Game.Flow;\npublic sealed class Stage { }"),
        };

        var violation = Assert.Single(Violations(files));

        Assert.Contains("src/Game/World uses src/Game/Flow", violation);
        // The violation's file is the probe, so this path can only come from the evidence, which
        // tells where the directive stands.
        Assert.Contains("Game/App/Usings.cs", violation);
    }

    [Theory]
    // Names in comments and texts, and members that share a folder's name, are no uses.
    [InlineData("namespace Inkguard.Game.World;\n// Flow.Stage runs after this.\nclass Probe { string T = \"Flow.Stage\"; }")]
    [InlineData("namespace Inkguard.Game.World;\nclass Probe { object Flow = new(); string S => Flow.ToString()!; }")]
    [InlineData("namespace Inkguard.Game.World;\nusing Inkguard.Game.Persistence;\nclass Probe { }")]
    public void Allowed_uses_and_lookalikes_pass(string source)
    {
        // Stage.cs makes the Flow namespace known, so Flow.ToString is turned down because Flow
        // declares no type ToString, not because Flow is missing.
        var files = new List<SourceFile>
        {
            new("Game/World/Probe.cs", source),
            new("Game/Flow/Stage.cs", "namespace Inkguard.Game.Flow;\npublic sealed class Stage { }"),
            new("Game/Persistence/Record.cs", "namespace Inkguard.Game.Persistence;\npublic sealed class Record { }"),
        };

        Assert.Empty(Violations(files));
    }

    /// <summary>
    /// Only direct edges count: Game/Screens may use Game/World, and World may use
    /// Game/Persistence, but Screens using Persistence is still a violation.
    /// </summary>
    private static List<string> Violations(IReadOnlyList<SourceFile> files) =>
        DependencyReader.Read(files)
            .Where(use => !FolderGraph.Allows(use.From, use.To))
            .Select(use => $"src/{use.From} uses src/{use.To}, which the folder graph does not allow ({use.File}: {use.Evidence}). " +
                           $"If that is meant, add \"{use.To}\" to \"{use.From}\" in FolderGraph.Allowed, keeping the graph free of cycles.")
            .ToList();
}
