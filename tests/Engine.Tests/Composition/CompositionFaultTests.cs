using Inkguard.Engine.Composition;
using Inkguard.Engine.Core;
using Inkguard.Engine.Logging;
using Inkguard.Engine.Scenes;
using Inkguard.Engine.Tests.Scenes;

namespace Inkguard.Engine.Tests.Composition;

public readonly record struct Ping(int N);

/// <summary>Declares <see cref="Ping"/> on its layer, as a window installer declares its layer's signals.</summary>
public sealed class PingInstaller : SceneInstaller
{
    public int Layer;
    public bool Fail;

    public override void InstallBindings(DiContainer container)
    {
        if (Fail) throw new InvalidOperationException("the pings are not set up");
        container.DeclareSignal<Ping>().WithId(Layer);
    }
}

/// <summary>A scene that cannot be composed says which scene, which context and which object, in one line.</summary>
public class CompositionFaultTests
{
    private const string Canvas = """{ "name": "Canvas", "children": [ { "name": "Placed", "components": [ { "type": "ScoreLabel" } ] } ] }""";

    [Theory]
    // The installer that binds what a scene component asks for is missing.
    [InlineData("""{ "name": "[GAME CONTEXT]", "components": [ { "type": "SceneContext" } ] }""",
        "ScoreLabel on \"Canvas/Placed\": Cannot inject ScoreLabel.Service: nothing is bound for ScoreService")]
    // Two installers declare one signal.
    [InlineData("""{ "name": "[GAME CONTEXT]", "components": [ { "type": "SceneContext", "installers": [ { "ref": "Pings/A" }, { "ref": "Pings/B" } ] } ] }, { "name": "Pings", "children": [ { "name": "A", "components": [ { "type": "PingInstaller" } ] }, { "name": "B", "components": [ { "type": "PingInstaller" } ] } ] }""",
        "PingInstaller on \"Pings/B\": Signal \"Ping\" with identifier \"0\" is declared twice. It was declared first by PingInstaller on \"Pings/A\".")]
    // An installer fails.
    [InlineData("""{ "name": "[GAME CONTEXT]", "components": [ { "type": "SceneContext" }, { "type": "PingInstaller", "fail": true } ] }""",
        "PingInstaller on \"[GAME CONTEXT]\": the pings are not set up")]
    public void A_scene_whose_context_cannot_be_composed_fails_its_load_naming_the_scene_and_the_object(string context, string where)
    {
        using var content = new TempContent().Scene("Level_3", $$"""{ "objects": [ {{Canvas}}, {{context}} ] }""");
        using var rt = new Runtime(new Log(console: false));
        ContentLibrary.UseContent(rt, content.Root);
        var failures = new List<CompositionException>();
        rt.Module<ContextHost>().ContextFailed += failures.Add;

        var e = Assert.Throws<CompositionException>(() => rt.Scenes.LoadSceneNow("Level_3"));

        Assert.StartsWith("Scene \"Level_3\": context \"[GAME CONTEXT]\" cannot be composed: ", e.Message, StringComparison.Ordinal);
        Assert.Contains(where, e.Message, StringComparison.Ordinal);
        Assert.Equal(("Level_3", "[GAME CONTEXT]"), (e.SceneName, e.ContextName));
        Assert.Same(e, Assert.Single(failures));
        Assert.DoesNotContain(rt.Module<ContextHost>().RunningContexts, c => c.Name == "[GAME CONTEXT]");
    }

    [Fact]
    public void A_context_run_later_in_a_frame_that_cannot_be_composed_is_one_log_line_and_a_failure_event()
    {
        using var content = new TempContent().Scene("Level_0", $$"""
            { "objects": [ {{Canvas}}, { "name": "[GAME CONTEXT]", "components": [ { "type": "SceneContext", "runOnLoad": false } ] } ] }
            """);
        var log = new Log(console: false);
        using var capture = log.Capture();
        using var rt = new Runtime(log);
        ContentLibrary.UseContent(rt, content.Root);
        var host = rt.Module<ContextHost>();
        var failures = new List<CompositionException>();
        host.ContextFailed += failures.Add;

        // As the scene loader does: once the level is in place, its context is run by name.
        rt.Scenes.LoadSceneAsync("Level_0").Completed += _ => host.FindSceneContext("[GAME CONTEXT]")!.Run();
        for (int i = 0; i < 3; i++) rt.Frame(0.02f);

        var failure = Assert.Single(failures);
        Assert.Equal("Level_0", failure.SceneName);
        // The line is the message alone: no stack trace for a level author to wade through.
        Assert.Equal([failure.Message], capture.Errors);
        Assert.Contains("nothing is bound for ScoreService", failure.Message, StringComparison.Ordinal);
    }
}
