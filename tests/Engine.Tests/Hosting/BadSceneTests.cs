using Inkguard.Engine.Tests.Scenes;

namespace Inkguard.Engine.Tests.Hosting;

/// <summary>
/// A scene the game cannot load or compose ends the run with one line that names it, and exit 1. The scene
/// is opened on its own (the way the demos are), not through the game's start.
/// </summary>
public class BadSceneTests
{
    private const string WindowsContext = """{ "name": "[GAME CONTEXT]", "components": [ { "type": "SceneContext" }, { "type": "VitrineInstaller" }, { "type": "VitrineInstaller" } ] }""";

    [Theory]
    [InlineData(WindowsContext, "[error] Scene \"Broken_9\": context \"[GAME CONTEXT]\" cannot be composed: VitrineInstaller on \"[GAME CONTEXT]\": Signal \"SignalOpenWindow\" with identifier \"Local\" is declared twice.")]
    [InlineData("""{ "name": "\uD800" }""", "[error] content/scenes/Broken_9.json: objects[0].name: the text has a broken escape")]
    public void A_scene_that_cannot_be_loaded_or_composed_is_one_error_line_and_exit_1(string entry, string line)
    {
        using var content = new TempContent().Scene("Broken_9", $$"""{ "objects": [ {{entry}} ] }""");
        var folder = Directory.CreateTempSubdirectory("inkguard-data-");
        try
        {
            var (exitCode, output) = GameProcess.Run(["--headless", "--frames", "3", "--scene", "Broken_9", "--data-dir", folder.FullName],
                xvfb: null, ("INKGUARD_CONTENT", content.Root));

            Assert.True(exitCode == 1, $"the game exited with {exitCode}:\n{output}");
            var error = Assert.Single(output.Split('\n'), l => l.StartsWith("[error]", StringComparison.Ordinal));
            Assert.StartsWith(line.Replace("content/", Path.GetFileName(content.Root) + "/"), error, StringComparison.Ordinal);
            Assert.DoesNotContain("   at ", output, StringComparison.Ordinal);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
