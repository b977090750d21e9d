/*
 * Runs the real game as a child process on broken content and checks how it ends: exit code 1, a
 * single error line that names the culprit, and no stack trace. Content comes from a temporary
 * folder passed in INKGUARD_CONTENT, either one written scene or a copy of the shipped content
 * with one thing spoilt. The first test opens its scene by name for a few frames, while the other
 * two give the loader up to 600 frames to reach the level. The temporary folders are deleted even
 * when an assertion fails.
 */
using System.Text.Json.Nodes;
using Inkguard.Engine.Scenes;
using Inkguard.Engine.Tests.Scenes;

namespace Inkguard.Engine.Tests.Hosting;

/// <summary>
/// A scene the game cannot load or compose ends the run with one line that names it, and exit 1. The scene
/// is opened on its own (the way the demos are), not through the game's start.
/// </summary>
public class BadSceneTests
{
    /// <summary>
    /// Loads without error but cannot be composed: the repeated installer declares the same signal
    /// a second time.
    /// </summary>
    private const string WindowsContext = """{ "name": "[GAME CONTEXT]", "components": [ { "type": "SceneContext" }, { "type": "VitrineInstaller" }, { "type": "VitrineInstaller" } ] }""";

    [Theory]
    [InlineData(WindowsContext, "[error] Scene \"Broken_9\": context \"[GAME CONTEXT]\" cannot be composed: VitrineInstaller on \"[GAME CONTEXT]\": Signal \"SignalOpenWindow\" with identifier \"Local\" is declared twice.")]
    [InlineData("""{ "name": "\uD800" }""", "[error] content/scenes/Broken_9.json: objects[0].name: the text has a broken escape")]
    public void A_scene_that_cannot_be_loaded_or_composed_is_one_error_line_and_exit_1(string entry, string line)
    {
        // With two dollar signs, single braces are plain JSON and the double ones insert the
        // entry.
        using var content = new TempContent().Scene("Broken_9", $$"""{ "objects": [ {{entry}} ] }""");
        var folder = Directory.CreateTempSubdirectory("inkguard-data-");
        try
        {
            var (exitCode, output) = GameProcess.Run(["--headless", "--frames", "3", "--scene", "Broken_9", "--data-dir", folder.FullName],
                xvfb: null, ("INKGUARD_CONTENT", content.Root));

            // Written with a message instead of Assert.Equal, so a failure shows what the game
            // printed.
            Assert.True(exitCode == 1, $"the game exited with {exitCode}:\n{output}");
            var error = Assert.Single(output.Split('\n'), l => l.StartsWith("[error]", StringComparison.Ordinal));
            // The expected line says content/, but the folder has a generated name, which is put
            // in here. The composition error holds no such path and stays as it is.
            Assert.StartsWith(line.Replace("content/", Path.GetFileName(content.Root) + "/"), error, StringComparison.Ordinal);
            // A .NET stack trace starts its lines this way, so this catches an exception that was
            // printed whole.
            Assert.DoesNotContain("   at ", output, StringComparison.Ordinal);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_level_whose_context_cannot_be_composed_when_the_loader_runs_it_ends_the_run_with_one_line_and_exit_1()
    {
        // The shipped content with the level's entity-world installer left out of its context.
        var root = Directory.CreateTempSubdirectory("inkguard-content-");
        try
        {
            var content = Path.Combine(root.FullName, "content");
            // The test edits a copy, so the shipped content stays as it is for other tests.
            CopyFolder(ContentPaths.FindRoot(), content);
            var levelFile = Path.Combine(content, "scenes", "Level_0.json");
            var level = JsonNode.Parse(File.ReadAllText(levelFile))!;
            var context = level["objects"]!.AsArray().Single(o => (string?)o!["name"] == "[GAME CONTEXT]")!;
            // The context's components are the level's own, or those of the template it places.
            var file = context["template"] is JsonValue template ? Path.Combine(content, "templates", template.GetValue<string>() + ".json") : levelFile;
            // For the level's own file this must be the tree already parsed, not a second one: the
            // installer is removed through context, which belongs to level, and holder is what
            // gets written back.
            var holder = file == levelFile ? level : JsonNode.Parse(File.ReadAllText(file))!;
            // In a template the components sit at the top of the file, in a level inside the
            // context object.
            var components = (file == levelFile ? context : holder)["components"]!.AsArray();
            // Single fails unless the installer is there exactly once, so the test cannot go on
            // with content it did not break.
            Assert.True(components.Remove(components.Single(c => (string?)c!["type"] == "EcsInstaller")));
            File.WriteAllText(file, holder.ToJsonString());

            var (exitCode, output) = GameProcess.Run(["--headless", "--frames", "600", "--scene", "Level_0", "--data-dir", Path.Combine(root.FullName, "data")],
                xvfb: null, ("INKGUARD_CONTENT", content));

            Assert.True(exitCode == 1, $"the game exited with {exitCode}:\n{output}");
            var error = Assert.Single(output.Split('\n'), l => l.StartsWith("[error]", StringComparison.Ordinal));
            Assert.StartsWith("[error] Scene \"Level_0\": context \"[GAME CONTEXT]\" cannot be composed: ", error, StringComparison.Ordinal);
            // The message must point to the likely cause, a missing installer, and not just to the
            // binding that was not found.
            Assert.Contains("Is the installer that binds it missing?", error, StringComparison.Ordinal);
            Assert.DoesNotContain("   at ", output, StringComparison.Ordinal);
        }
        finally
        {
            root.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_level_with_a_content_error_when_the_loader_loads_it_ends_the_run_with_one_line_and_exit_1()
    {
        // The shipped content with a misspelt field in the first level, which the game's start loads after the splash.
        var root = Directory.CreateTempSubdirectory("inkguard-content-");
        try
        {
            var content = Path.Combine(root.FullName, "content");
            CopyFolder(ContentPaths.FindRoot(), content);
            var levelFile = Path.Combine(content, "scenes", "Level_0.json");
            var text = File.ReadAllText(levelFile);
            // Makes sure there is something to misspell. Replace does nothing when the text is
            // absent, and the game would then run on valid content.
            Assert.Contains("\"fieldOfView\"", text, StringComparison.Ordinal);
            File.WriteAllText(levelFile, text.Replace("\"fieldOfView\"", "\"fieldOfVeiw\"", StringComparison.Ordinal));

            var (exitCode, output) = GameProcess.Run(["--headless", "--frames", "600", "--scene", "Level_0", "--data-dir", Path.Combine(root.FullName, "data")],
                xvfb: null, ("INKGUARD_CONTENT", content));

            Assert.True(exitCode == 1, $"the game exited with {exitCode}:\n{output}");
            var error = Assert.Single(output.Split('\n'), l => l.StartsWith("[error]", StringComparison.Ordinal));
            // The path leads through object, child and component to the misspelt field. Contains
            // leaves open which folder is printed before scenes/.
            Assert.Contains("scenes/Level_0.json: objects[0].children[0].components[0].fieldOfVeiw: ", error, StringComparison.Ordinal);
            Assert.DoesNotContain("   at ", output, StringComparison.Ordinal);
        }
        finally
        {
            root.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Copies the files of a folder, then calls itself for its subfolders. File.Copy neither
    /// creates folders nor overwrites files, so the target is created first and must not hold files
    /// of the same names yet.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) CopyFolder(dir, Path.Combine(to, Path.GetFileName(dir)));
    }
}
