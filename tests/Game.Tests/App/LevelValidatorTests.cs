/*
 * Proves validator checks by damaging a private copy of the content and running LevelValidator on
 * it. A test calls CopyContent, which leaves one level with a config to match, then Break with the
 * name of a fault, then the validator, and expects exactly one problem. Break makes its change
 * through small JSON helpers that rewrite the level, the config or a template on disk, so edits
 * follow one another through the files and not through shared objects. For that single problem to
 * hold, a fault must also adjust whatever else its change would upset.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Inkguard.Engine.Scenes;
using Inkguard.Game.App;

namespace Inkguard.Game.Tests.App;

/// <summary>
/// The level validator over the shipped content, and over copies of it with one fault each: every
/// check fires on its own fault, with one line that names the file and the path inside it.
/// </summary>
public sealed class LevelValidatorTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets a folder of its own. The last
    /// part must be "content", as the tests expect problem files to be named from it.
    /// </summary>
    private readonly string _copy = Path.Combine(Path.GetTempPath(), "inkguard-validate-" + Guid.NewGuid().ToString("N"), "content");

    public void Dispose()
    {
        // Removes the folder above the copy. A test that made no copy ends up here too: the
        // missing folder raises DirectoryNotFoundException, which is an IOException and is
        // swallowed.
        try { Directory.Delete(Path.GetDirectoryName(_copy)!, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void The_shipped_levels_have_no_problems()
    {
        var result = LevelValidator.Run();

        Assert.True(result.Passed, string.Join("\n", result.Problems));
        Assert.True(result.LevelCount >= 2);
        Assert.Equal($"Levels: {result.LevelCount} checked, no problems.", result.Summary);
    }

    /// <summary>
    /// Each row needs a case of the same name in Break; the second value is given relative to the
    /// content folder.
    /// </summary>
    public static TheoryData<string, string, string> Faults => new()
    {
        // fault, the file that has it, what the line says
        { "no character", "scenes/Level_0.json", "no character (an object with PlayerView)" },
        { "second finish", "scenes/Level_0.json", "a second finish" },
        { "no camera group", "scenes/Level_0.json", "no camera group" },
        { "no context", "scenes/Level_0.json", "no \"[GAME CONTEXT]\" object" },
        { "canvas without canvas", "scenes/Level_0.json", "(the level canvas) has no Canvas" },
        { "ray misses the plane", "scenes/Level_0.json", "leave out the layer of \"DrawPlane\"" },
        { "empty element template", "scenes/Level_0.json", "an empty entry in the element templates" },
        { "no drawing plane", "scenes/Level_0.json", "no drawing plane (an object with DrawPlaneView)" },
        { "drawing plane misnamed", "scenes/Level_0.json", "no collider on an object named \"DrawPlane\"" },
        { "element collider misnamed", "scenes/Level_0.json", "it must be on an object named \"DrawnElement\"" },
        { "spawner without template", "scenes/Level_0.json", "the spawner has no enemy template" },
        { "spawner without position", "scenes/Level_0.json", "the spawner has no spawn position" },
        { "spawn off the road", "scenes/Level_0.json", "is not on the walkable surface" },
        { "finish walled off", "scenes/Level_0.json", "cannot be reached from the character's start" },
        { "unknown template", "scenes/Level_0.json", "no template named \"NoSuchPiece\"" },
        { "broken template", "scenes/Level_0.json", "template \"BrokenPiece\" cannot be built" },
        { "level gap", "scenes", "Level_1.json is missing" },
        { "activation beyond deactivation", "config/GameConfig.json", "must be below SpawnerDeactivationDistance" },
        { "no ink", "config/GameConfig.json", "MaxDrawSumDistance: 0 must be above 0" },
        { "no cleanup distance", "config/GameConfig.json", "CleanupDistance: 0 must be above 0" },
        { "maps count off", "config/GameConfig.json", "MapsCount" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_copy_with_one_fault_fails_with_one_line_naming_it(string fault, string file, string says)
    {
        CopyContent();
        Break(fault);

        var result = LevelValidator.Run(_copy);

        Assert.False(result.Passed);
        var problem = Assert.Single(result.Problems);
        Assert.Equal($"content/{file}", problem.File);
        Assert.Contains(says, problem.ToString());
        Assert.StartsWith($"content/{file}: ", problem.ToString());
        Assert.Contains("1 problem in 1 file", result.Summary);
    }

    [Theory]
    [InlineData("spawner without template", "components[0].enemyViewPrefab")]
    [InlineData("spawn off the road", ".children[0]")]
    [InlineData("ray misses the plane", ".ignoreRaycast")]
    public void A_line_names_the_path_of_the_fault_inside_the_level_file(string fault, string pathEnd)
    {
        CopyContent();
        Break(fault);

        var problem = Assert.Single(LevelValidator.Run(_copy).Problems);

        // The path starts at an entry in the level's objects and ends at the field or child at
        // fault: for a spawner without template that is objects[n], then
        // components[0].enemyViewPrefab.
        Assert.Matches(@"^objects\[\d+\]", problem.Path);
        Assert.EndsWith(pathEnd, problem.Path);
    }

    // ---- the copies ----

    private string Scenes => Path.Combine(_copy, "scenes");
    private string Templates => Path.Combine(_copy, "templates");
    private string Level0 => Path.Combine(Scenes, "Level_0.json");
    private string Config => Path.Combine(_copy, "config", "GameConfig.json");

    // The content folder with its level scenes only (the demos are not levels), and one level: Level_0.
    private void CopyContent()
    {
        var source = ContentPaths.FindRoot();
        foreach (var dir in Directory.EnumerateDirectories(source, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(_copy, Path.GetRelativePath(source, dir)));
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(source, file);
            if (relative.StartsWith("scenes", StringComparison.Ordinal) && Path.GetFileName(file) != "Level_0.json") continue;
            File.Copy(file, Path.Combine(_copy, relative));
        }
        // The count must fit the single level, or the validator would add a problem of its own to
        // the fault under test.
        EditConfig(global => global["MapsCount"] = 0);
    }

    /// <summary>
    /// Applies one named fault to the copy, which CopyContent must have made before. Lookups throw
    /// when the level lacks the piece to be damaged, so a changed Level_0 shows as an error here
    /// and not as a fault that was silently left out.
    /// </summary>
    private void Break(string fault)
    {
        switch (fault)
        {
            case "no character": EditLevel(level => EntryWith(level, "PlayerView")["active"] = false); break;
            case "second finish":
                EditLevel(level =>
                {
                    // A JSON node can have one parent, so the entry is cloned before it is added a
                    // second time.
                    var copy = EntryWith(level, "FinishView").DeepClone().AsObject();
                    copy["name"] = "Second Finish";
                    Objects(level).Add(copy);
                });
                break;
            case "no camera group": EditLevel(level => EntryWith(level, "MainCameraGroup")["active"] = false); break;
            // Just the name changes; the object and its components stay, which shows that the
            // context is looked up by name.
            case "no context": EditLevel(level => Objects(level).First(o => (string?)o!["name"] == LevelValidator.ContextObjectName)!["name"] = "[CONTEXT]"); break;
            case "canvas without canvas": EditComponent("GameUiPrefabInstaller", c => c["gameUICanvas"] = "TouchpadView"); break;
            case "empty element template": EditComponent("DrawPlaneView", c => c["drawnElementPrefabs"] = new JsonArray("InkBlock", null)); break;
            case "no drawing plane": EditLevel(level => EntryWith(level, "DrawPlaneView")["active"] = false); break;
            case "drawing plane misnamed":
                // Written to disk before the text replacement below reads the file, which turns a
                // reference such as "DrawPlane/Child" into "Plane/Child".
                EditLevel(level => EntryWith(level, "DrawPlaneView")["name"] = "Plane");
                // What the level names by the plane's path follows it, so the name is the one fault.
                File.WriteAllText(Level0, File.ReadAllText(Level0).Replace("\"DrawPlane/", "\"Plane/", StringComparison.Ordinal));
                break;
            case "ray misses the plane": EditComponent("DrawPlaneView", c => c["ignoreRaycast"] = 1); break;
            case "element collider misnamed":
                var block = JsonNode.Parse(File.ReadAllText(Path.Combine(Templates, "InkBlock.json")))!.AsObject();
                block["name"] = "InkBlockMisnamed";
                block["children"]![0]!["name"] = "Block";
                // The references to the renamed child must follow it, or they would point at
                // nothing and add a second fault.
                foreach (var c in block["components"]!.AsArray())
                    foreach (var field in new[] { "collider", "navMeshObstacle" })
                        if (c![field] is JsonObject reference) reference["ref"] = "Block";
                File.WriteAllText(Path.Combine(Templates, "InkBlockMisnamed.json"), block.ToJsonString());
                EditComponent("DrawPlaneView", c => c["drawnElementPrefabs"] = new JsonArray("InkBlockMisnamed"));
                break;
            case "spawner without template": AddSpawner(enemy: false, position: true, x: 0); break;
            case "spawner without position": AddSpawner(enemy: true, position: false, x: 0); break;
            // The sideways offset of 40 puts the spawn point off the walkable road; the spawner is
            // complete otherwise.
            case "spawn off the road": AddSpawner(enemy: true, position: true, x: 40); break;
            case "finish walled off":
                EditLevel(level =>
                {
                    // The wall stands 3 units short of the finish, so a finish at z = 60 gives a
                    // wall at z = 57. With an x scale of 400 it spans the road and leaves no way
                    // round.
                    float z = EntryWith(level, "FinishView")["position"]![2]!.GetValue<float>() - 3;
                    Objects(level).Add(JsonNode.Parse($$"""
                        { "name": "Test Wall", "position": [0, 0.5, {{z}}], "scale": [400, 2, 1],
                          "components": [ { "type": "BoxCollider" }, { "type": "NavSurfaceSource", "walkable": false } ] }
                        """));
                });
                break;
            case "unknown template": EditLevel(level => Objects(level).Add(JsonNode.Parse("""{ "template": "NoSuchPiece", "name": "Piece" }"""))); break;
            case "broken template":
                File.WriteAllText(Path.Combine(Templates, "BrokenPiece.json"), """{ "name": "BrokenPiece", "components": [ { "type": "NoSuchComponent" } ] }""");
                // Named by a spawner that is switched off: its template is built all the same.
                EditLevel(level => Objects(level).Add(JsonNode.Parse("""{ "name": "Idle Spawner", "active": false, "components": [ { "type": "EnemySpawnerView", "enemyViewPrefab": "BrokenPiece" } ] }""")));
                break;
            case "level gap":
                // Levels 0 and 2 exist now, so Level_1 is the gap. MapsCount goes to 1 to fit two
                // level files, which keeps the count check quiet.
                File.Copy(Level0, Path.Combine(Scenes, "Level_2.json"));
                EditConfig(global => global["MapsCount"] = 1);
                break;
            // One above the deactivation distance, whatever the config holds: 50 there would give
            // 51 here.
            case "activation beyond deactivation": EditConfig(global => global["SpawnerActivationDistance"] = global["SpawnerDeactivationDistance"]!.GetValue<float>() + 1); break;
            case "no ink": EditConfig(global => global["MaxDrawSumDistance"] = 0); break;
            case "no cleanup distance": EditConfig(global => global["CleanupDistance"] = 0); break;
            case "maps count off": EditConfig(global => global["MapsCount"] = 5); break;
            // A misspelt fault name stops the test instead of leaving the copy intact.
            default: throw new ArgumentException(fault);
        }
    }

    // A spawner of the test's own on the road 30 m ahead, with or without its enemy and spawn position.
    private void AddSpawner(bool enemy, bool position, float x)
    {
        // Takes the first template in ordinal file name order that has an EnemyView at its root,
        // so the choice is the same on every machine; a plain one is written if there is none.
        var enemyTemplate = Directory.EnumerateFiles(Templates, "*.json").Order(StringComparer.Ordinal)
            .Where(f => JsonNode.Parse(File.ReadAllText(f))!["components"] is JsonArray list && list.Any(c => (string?)c!["type"] == "EnemyView"))
            .Select(Path.GetFileNameWithoutExtension).FirstOrDefault() ?? WriteEnemyTemplate();
        EditLevel(level =>
        {
            var spawner = JsonNode.Parse($$"""
                { "name": "Test Spawner", "position": [{{x}}, 0, 30],
                  "components": [ { "type": "EnemySpawnerView", "spawnCooldown": 1, "maxSpawned": 2 } ],
                  "children": [ { "name": "Spawn", "position": [0, 0, 0] } ] }
                """)!.AsObject();
            // A missing part is left out of the JSON, not set to null. The spawn reference is a
            // path from the spawner's name to the child declared above.
            var view = spawner["components"]![0]!.AsObject();
            if (enemy) view["enemyViewPrefab"] = enemyTemplate;
            if (position) view["spawnPosition"] = JsonNode.Parse("""{ "ref": "Test Spawner/Spawn" }""");
            Objects(level).Add(spawner);
        });
    }

    // A plain enemy, for content that has none of its own yet.
    private string WriteEnemyTemplate()
    {
        File.WriteAllText(Path.Combine(Templates, "TestEnemy.json"), """
            { "name": "TestEnemy", "components": [
                { "type": "NavAgent", "speed": 4.5, "radius": 0.45 },
                { "type": "CapsuleCollider", "radius": 0.5, "height": 1.8, "center": [0, 0.9, 0] },
                { "type": "EnemyView", "animator": { "ref": "Model", "component": "Animator" }, "navMeshAgent": { "ref": "." } } ],
              "children": [ { "template": "HumanoidEnemy", "name": "Model" } ] }
            """);
        return "TestEnemy";
    }

    /// <summary>
    /// Reads the level from disk, edits it and writes it back, so calls in a row build on each
    /// other. If the edit throws, the file stays as it was.
    /// </summary>
    private void EditLevel(Action<JsonObject> edit)
    {
        // The level file may hold comments, which the parser rejects by default; they are dropped
        // on writing.
        var level = JsonNode.Parse(File.ReadAllText(Level0), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!.AsObject();
        edit(level);
        File.WriteAllText(Level0, level.ToJsonString());
    }

    private void EditConfig(Action<JsonObject> edit)
    {
        // The edit sees GlobalConfig alone, but the whole document is written back. Unlike the
        // level, the config is parsed without allowance for comments.
        var config = JsonNode.Parse(File.ReadAllText(Config))!.AsObject();
        edit(config["GlobalConfig"]!.AsObject());
        File.WriteAllText(Config, config.ToJsonString());
    }

    private static JsonArray Objects(JsonObject level) => level["objects"]!.AsArray();

    // The level's entry (at any depth) that carries a component of this type, itself or through its template.
    private JsonObject EntryWith(JsonObject level, string type) =>
        Entries(Objects(level)).FirstOrDefault(e => HasComponent(e, type))
        ?? throw new InvalidOperationException($"Level_0 has no entry with {type}");

    /// <summary>
    /// Walks depth first, a parent before its children: A with child B, then C, gives A, B, C.
    /// Objects inside a placed template are not listed, as they are not in the level file.
    /// </summary>
    private static IEnumerable<JsonObject> Entries(JsonArray list)
    {
        foreach (var node in list)
        {
            if (node is not JsonObject entry) continue;
            yield return entry;
            if (entry["children"] is JsonArray children)
                foreach (var child in Entries(children)) yield return child;
        }
    }

    /// <summary>
    /// Looks at the entry's own components first, then at the root of its template. Components on
    /// the template's children, or in a template which that one places in turn, are not found.
    /// </summary>
    private bool HasComponent(JsonObject entry, string type)
    {
        if (entry["components"] is JsonArray own && own.Any(c => (string?)c!["type"] == type)) return true;
        if (entry["template"] is not JsonValue name) return false;
        var template = JsonNode.Parse(File.ReadAllText(Path.Combine(Templates, name.GetValue<string>() + ".json")))!.AsObject();
        return template["components"] is JsonArray inside && inside.Any(c => (string?)c!["type"] == type);
    }

    /// <summary>
    /// Null means the entry has no such component of its own; it may still get one through its
    /// template.
    /// </summary>
    private static JsonObject? Component(JsonObject entry, string type) =>
        entry["components"] is JsonArray list ? list.FirstOrDefault(c => (string?)c!["type"] == type) as JsonObject : null;

    // The component as the level has it: written in the level file, or in the template the level places.
    private void EditComponent(string type, Action<JsonObject> edit)
    {
        // Set inside the callback, which EditLevel runs before it returns, to tell whether the
        // level file held the component.
        bool own = false;
        string? template = null;
        EditLevel(level =>
        {
            var entry = EntryWith(level, type);
            if (Component(entry, type) is { } found)
            {
                edit(found);
                own = true;
            }
            else template = (string)entry["template"]!;
        });
        if (own) return;
        // The template is changed for each entry that places it, not just the one found.
        var file = Path.Combine(Templates, template + ".json");
        var root = JsonNode.Parse(File.ReadAllText(file))!.AsObject();
        edit(Component(root, type) ?? throw new InvalidOperationException($"template {template} has no {type}"));
        File.WriteAllText(file, root.ToJsonString());
    }
}
