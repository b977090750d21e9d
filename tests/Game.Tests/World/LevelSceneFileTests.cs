/*
 * Writes small JSON scene files into a temporary content folder, points a fresh runtime at it and
 * checks what loading builds. One test takes a level through its whole start: the scene loads, its
 * context is run by hand, a frame passes and a stage is chosen, after which the container, world
 * and log are inspected. The other checks that layer names in a scene file become the game's layer
 * numbers.
 */
using Inkguard.Ecs;
using Inkguard.Engine.Composition;
using Inkguard.Engine.Core;
using Inkguard.Engine.Logging;
using Inkguard.Engine.Scenes;
using Inkguard.Game.Flow;
using Inkguard.Game.Tests.Support;
using Inkguard.Game.World;

namespace Inkguard.Game.Tests.World;

public sealed class LevelSceneFileTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance for each test case, so the Guid gives every case
    /// its own folder and leftovers of one cannot leak into another.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "inkguard-level-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that was never created raises DirectoryNotFoundException, which is an
        // IOException, so clean-up cannot fail a test for that reason.
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void A_level_file_context_run_on_demand_builds_the_world_with_its_anchor_from_the_file()
    {
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        Directory.CreateDirectory(Path.Combine(_root, "templates"));
        File.WriteAllText(Path.Combine(_root, "scenes", "Level_0.json"), """
        {
          "objects": [
            { "name": "Scene Data", "components": [ { "type": "SceneData" } ] },
            { "name": "[GAME CONTEXT]", "components": [
                { "type": "SceneContext", "runOnLoad": false },
                { "type": "EcsInstaller", "sceneData": { "ref": "Scene Data" } } ] }
          ]
        }
        """);
        using var rt = new Runtime(new Log(console: false));
        using var app = new TestApplication(rt);
        using var log = rt.Log.Capture();
        ContentLibrary.UseContent(rt, _root);
        rt.Scenes.LoadSceneNow("Level_0");
        var context = rt.Module<ContextHost>().FindSceneContext("[GAME CONTEXT]")!;
        // The file sets runOnLoad to false, so loading must leave the context idle; the container
        // is resolved from only after Run below.
        Assert.False(context.IsRunning);

        context.Run();
        // This level has no windows: the stages are changed by hand.
        context.Container!.Resolve<GameInitializeSystem>().ScheduledStart!.Dispose();
        rt.Frame(0.02f);
        var stages = context.Container!.Resolve<IGameStageService>();
        stages.ChangeStage(EGameStage.MainMenu, 0);

        Assert.Equal(EGameStage.MainMenu, stages.CurrentStage);
        Assert.Same(rt.FindObjectsOfType<SceneData>().Single(), context.Container.Resolve<SceneData>());
        // The eight stages, the live record and the run's data.
        Assert.Equal(10, context.Container.Resolve<EcsWorld>().EntityCount);
        Assert.Empty(log.Errors);
        Assert.Empty(log.Warnings);
    }

    [Theory]
    [InlineData("Ground", GameLayers.Ground)]
    [InlineData("DrawPlane", GameLayers.DrawPlane)]
    [InlineData("Drawn", GameLayers.Drawn)]
    public void A_scene_file_may_name_the_games_layers(string layer, int number)
    {
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        Directory.CreateDirectory(Path.Combine(_root, "templates"));
        // With two dollar signs only double braces interpolate, so the single braces stay literal
        // JSON.
        File.WriteAllText(Path.Combine(_root, "scenes", "Layered.json"),
            $$"""{ "objects": [ { "name": "Thing", "layer": "{{layer}}" } ] }""");
        using var rt = new Runtime(new Log(console: false));
        ContentLibrary.UseContent(rt, _root);

        var scene = rt.Scenes.LoadSceneNow("Layered");

        Assert.Equal(number, scene.GetRootGameObjects().Single().Layer);
    }
}
