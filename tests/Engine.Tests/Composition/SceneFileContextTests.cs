/*
 * Loads a scene written as JSON and checks that its context composes both what stands in the scene
 * and what an installer adds. The load creates the objects, the context runs the ScoreInstaller on
 * its own object, and one ScoreService ends up in the placed label and in the label copied from a
 * template.
 */
using Inkguard.Engine.Composition;
using Inkguard.Engine.Core;
using Inkguard.Engine.Logging;
using Inkguard.Engine.Scenes;
using Inkguard.Engine.Tests.Scenes;

namespace Inkguard.Engine.Tests.Composition;

public sealed class ScoreService
{
    /// <summary>
    /// Seeing 42 through a label proves that a real service was injected.
    /// </summary>
    public int Score = 42;
}

public sealed class ScoreLabel : Component
{
    [Inject] public ScoreService? Service;
}

/// <summary>An installer set from the scene file: a template and the object to put its copy under.</summary>
public sealed class ScoreInstaller : SceneInstaller
{
    /// <summary>
    /// Filled from the scene file's "labelTemplate" and "canvas" before the bindings are installed;
    /// the first is a template name, the second a reference to an object.
    /// </summary>
    public Template? LabelTemplate;
    public Transform? Canvas;

    public override void InstallBindings(DiContainer container)
    {
        container.Bind<ScoreService>().AsSingle();
        // NonLazy makes the copy while the context is built. Nothing here resolves the label, so
        // without it only "Placed" would be found.
        container.Bind<ScoreLabel>().FromComponentInNewCopy(LabelTemplate!, Canvas).AsSingle().NonLazy();
    }
}

public class SceneFileContextTests
{
    [Fact]
    public void A_context_in_a_scene_file_runs_on_load_with_its_installers_and_injects_the_scenes_components()
    {
        using var content = new TempContent()
            .Template("Label", """{ "name": "Label", "components": [ { "type": "ScoreLabel" } ] }""")
            .Scene("Splash", """
            {
              "objects": [
                { "name": "Canvas", "children": [ { "name": "Placed", "components": [ { "type": "ScoreLabel" } ] } ] },
                { "name": "SplashContext", "components": [
                    { "type": "SceneContext" },
                    { "type": "ScoreInstaller", "labelTemplate": "Label", "canvas": { "ref": "Canvas" } } ] }
              ]
            }
            """);
        using var rt = new Runtime(new Log(console: false));
        ContentLibrary.UseContent(rt, content.Root);

        // Capturing has to start before the load, or errors logged during it would be missed.
        using var log = rt.Log is Log l ? l.Capture() : null;
        rt.Scenes.LoadSceneAsync("Splash");
        rt.Frame(0.02f);
        Assert.Empty(log!.Errors);

        var labels = rt.FindObjectsOfType<ScoreLabel>();
        Assert.Equal(["Placed", "Label"], labels.Select(l => l.Name));
        Assert.All(labels, l => Assert.Equal(42, l.Service!.Score));
        Assert.Same(labels[0].Service, labels[1].Service);
        Assert.True(rt.Module<ContextHost>().FindSceneContext("SplashContext")!.IsRunning);
    }
}
