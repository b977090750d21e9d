using Inkguard.Ecs;
using Inkguard.Engine.Composition;
using Inkguard.Engine.Core;
using Inkguard.Engine.Logging;
using Inkguard.Game.Flow;
using Inkguard.Game.App;
using Inkguard.Game.Tests.Support;
using Inkguard.Game.Windows;
using Inkguard.Game.World;

namespace Inkguard.Game.Tests.Flow;

/// <summary>
/// A level scene whose "[GAME CONTEXT]" holds the entity world installer and the local window signals.
/// The journal gets every "STAGE: " line, every warning and every window open and back, in order.
/// An error logged while the level runs fails the test when the level is disposed, unless the test
/// said it expects it (<see cref="ExpectError"/>).
/// </summary>
public sealed class LevelFixture : IDisposable
{
    public const string SceneName = "Level_Test";

    /// <param name="build">Adds the test's objects to the level scene before it loads.</param>
    /// <param name="startStages">
    /// Let the level enter its first stage in the first frame, as a real level does. Off, the tests
    /// drive every stage change themselves.
    /// </param>
    public LevelFixture(Action<Scene>? build = null, bool startStages = false)
    {
        Runtime = new Runtime(new Log(console: false));
        _application = new TestApplication(Runtime);
        Runtime.Log.AddSink(line =>
        {
            if (line.Level == LogLevel.Warning || line.Message.StartsWith("STAGE: ", StringComparison.Ordinal)) Journal.Add(line.Message);
            if (line.Level == LogLevel.Error) Errors.Add(line.Message);
        });
        Runtime.Scenes.AddSource(new CodeSceneSource().Add(SceneName, scene =>
        {
            TestLevel.GameContext(scene, c =>
            {
                c.BindInstance<IGameConfig>(Config);
                c.BindInstance<ISceneLoadingManager>(Loader);
            });
            build?.Invoke(scene);
        }));
        Scene = Runtime.Scenes.LoadSceneNow(SceneName);
        Context = Runtime.Module<ContextHost>().FindSceneContext("[GAME CONTEXT]")!;
        var bus = Context.Container!.SignalBus;
        bus.Subscribe<SignalOpenWindow>(s => Journal.Add($"open {s.Type.Name}"), EWindowLayer.Local);
        bus.Subscribe<SignalBackWindow>(_ => Journal.Add("back"), EWindowLayer.Local);
        Stages = Context.Container.Resolve<IGameStageService>();
        if (!startStages) Context.Container.Resolve<GameInitializeSystem>().ScheduledStart?.Dispose();
        // What the level's start reported ("ProgressionStart") is not what the tests look for.
        Reports.Clear();
    }

    private readonly TestApplication _application;
    private readonly List<string> _expectedErrors = new();

    public Runtime Runtime { get; }
    /// <summary>The throw-away data folder that holds this level's save file.</summary>
    public string DataFolder => _application.DataFolder;
    public Scene Scene { get; }
    public SceneContext Context { get; }
    public IGameStageService Stages { get; }
    public List<string> Journal { get; } = new();
    public List<string> Errors { get; } = new();
    public TestGameConfig Config { get; } = new();
    public RecordingSceneLoader Loader { get; } = new();
    /// <summary>Progression events and the publisher's level calls, in order.</summary>
    public ReportJournal Reports => _application.Reports;
    public EcsWorld World => Context.Container!.Resolve<EcsWorld>();

    /// <summary>Changes stage and returns what the change wrote to the journal.</summary>
    public List<string> Change(EGameStage stage, float transitionTime = 0)
    {
        Journal.Clear();
        Stages.ChangeStage(stage, transitionTime);
        return [.. Journal];
    }

    /// <summary>Lets errors that contain <paramref name="fragment"/> be logged without failing the test.</summary>
    public void ExpectError(string fragment) => _expectedErrors.Add(fragment);

    public void Frames(int count, float dt = 0.1f)
    {
        for (int i = 0; i < count; i++) Runtime.Frame(dt);
    }

    public void Dispose()
    {
        Runtime.Dispose();
        _application.Dispose();
        var unexpected = Errors.Where(e => !_expectedErrors.Exists(f => e.Contains(f, StringComparison.Ordinal))).ToList();
        if (unexpected.Count > 0) Assert.Fail("The level logged errors the test did not expect:\n" + string.Join("\n", unexpected));
    }
}
