/*
 * Sets up a running level in memory for the enemy tests and tears it down again. The constructor
 * writes templates to a temporary folder, points a fresh Runtime at it, loads a road scene built
 * by a callback, then takes the stage service and the ECS world from that scene's container. Tests
 * place spawners and enemies with the helpers, advance time with Frames, and read the outcome from
 * World, Errors and Lines. A test that needs the play stage has to call Play itself.
 */
using System.Numerics;
using Inkguard.Ecs;
using Inkguard.Engine.Animation;
using Inkguard.Engine.Composition;
using Inkguard.Engine.Core;
using Inkguard.Engine.Logging;
using Inkguard.Engine.Navigation;
using Inkguard.Engine.Physics;
using Inkguard.Engine.Scenes;
using Inkguard.Game.Enemies;
using Inkguard.Game.App;
using Inkguard.Game.Flow;
using Inkguard.Game.Player;
using Inkguard.Game.Tests.Support;
using Inkguard.Game.Windows;
using Inkguard.Game.World;

namespace Inkguard.Game.Tests.Enemies;

/// <summary>
/// A level built in code around the real schedule: a road 10 m wide and 100 m long with a walkable
/// surface, the character at the origin facing +Z, and enemy templates in a throw-away content
/// folder. Views are linked by hand, as the level start would link them.
/// </summary>
public sealed class EnemyLevel : IDisposable
{
    public const string SceneName = "Level_Test";

    /// <summary>An enemy as the levels make them: agent, kinematic body, capsule, fixed speed and no shift.</summary>
    public const string EnemyTemplate = """
    { "name": "Enemy", "layer": "Enemy", "components": [
        { "type": "Animator" },
        { "type": "NavAgent", "speed": 4, "acceleration": 40, "angularSpeed": 2000, "radius": 0.3 },
        { "type": "CapsuleCollider", "radius": 0.45, "height": 1.8, "center": [0, 0.9, 0] },
        { "type": "Rigidbody", "isKinematic": true },
        { "type": "EnemyView", "animator": { "ref": "." }, "navMeshAgent": { "ref": "." },
          "changeTimerRange": [100, 100], "randomSpeedRange": [4, 4], "randomShiftXRange": [0, 0] } ] }
    """;

    /// <summary>
    /// The GUID gives each level a folder of its own, so tests running side by side don't overwrite
    /// or delete each other's templates.
    /// </summary>
    private readonly string _content = Path.Combine(Path.GetTempPath(), "inkguard-enemies-" + Guid.NewGuid().ToString("N"));
    private readonly TestApplication _application;

    public EnemyLevel(Action<Scene>? build = null)
    {
        // The scenes folder gets no files, because the level's scene comes from the
        // CodeSceneSource registered below.
        Directory.CreateDirectory(Path.Combine(_content, "scenes"));
        Directory.CreateDirectory(Path.Combine(_content, "templates"));
        File.WriteAllText(Path.Combine(_content, "templates", "Enemy.json"), EnemyTemplate);
        File.WriteAllText(Path.Combine(_content, "templates", "EnemyWithoutAgent.json"),
            """{ "name": "Lost", "components": [ { "type": "Animator" }, { "type": "EnemyView", "animator": { "ref": "." } } ] }""");
        // Without components, a copy can be recognised only by its object name, which is how
        // HazardTests finds and counts the effects.
        File.WriteAllText(Path.Combine(_content, "templates", "Blast.json"), """{ "name": "Blast", "components": [] }""");
        Runtime = new Runtime(new Log(console: false));
        // Attached before content and scene are loaded, so messages from loading are collected
        // too. Only the Error level goes to Errors; warnings, if there are some, end up in Lines
        // with the rest.
        Runtime.Log.AddSink(line =>
        {
            if (line.Level == LogLevel.Error) Errors.Add(line.Message);
            else Lines.Add(line.Message);
        });
        ContentLibrary.UseContent(Runtime, _content);
        _application = new TestApplication(Runtime);
        // The callback is only registered here; it runs during LoadSceneNow below, and that is
        // when Character gets its value.
        Runtime.Scenes.AddSource(new CodeSceneSource().Add(SceneName, scene =>
        {
            // Binds the very object the tests hold, so a change to Config after construction, such
            // as the speed curve in NavigationTests, reaches the systems.
            TestLevel.GameContext(scene, c => c.Bind<IGameConfig>().FromInstance(Config));
            var road = scene.CreateObject("Road");
            // The road covers X from -5 to 5 and Z from -10 to 90, and its top lies at Y = 0 (-0.5
            // plus half the height of 1), so objects placed at Y = 0 stand on it.
            road.Transform.Position = new Vector3(0, -0.5f, 40);
            road.Transform.LocalScale = new Vector3(10, 1, 100);
            road.AddComponent<NavSurfaceSource>();
            road.AddComponent<BoxCollider>();
            var character = scene.CreateObject("Character");
            character.Layer = GameLayers.Player;
            character.AddComponent<Animator>();
            Character = character.AddComponent<PlayerView>();
            Character.Animator = character.GetComponent<Animator>()!;
            // Comes last, so a test's own additions find the road and the character already in the
            // scene.
            build?.Invoke(scene);
        }));
        Scene = Runtime.Scenes.LoadSceneNow(SceneName);
        Context = Runtime.Module<ContextHost>().FindSceneContext("[GAME CONTEXT]")!;
        Stages = Context.Container!.Resolve<IGameStageService>();
        World = Context.Container.Resolve<EcsWorld>();
        // The level's start linked the placed views (the character among them); the tests change the stages.
        Context.Container.Resolve<GameInitializeSystem>().ScheduledStart?.Dispose();
        Frames(1);
    }

    public Runtime Runtime { get; }
    public TestGameConfig Config { get; } = new();
    public Scene Scene { get; }
    public SceneContext Context { get; }
    public IGameStageService Stages { get; }
    public EcsWorld World { get; }
    /// <summary>
    /// Filled by the scene callback, hence the null! start value; it is set by the time the
    /// constructor returns.
    /// </summary>
    public PlayerView Character { get; private set; } = null!;
    public NavSurface Surface => Runtime.Module<NavSurface>();
    public List<string> Errors { get; } = new();
    public List<string> Lines { get; } = new();

    public Template Template(string name) => Runtime.Module<ContentLibrary>().GetTemplate(name);

    public EcsEntity Link<TV>(TV view) where TV : class, ILinkable => World.CreateMonoLinkEntity(view);

    public void Play()
    {
        Stages.ChangeStage(EGameStage.GameStart, 0);
        Stages.ChangeStage(EGameStage.Play, 0);
    }

    /// <summary>
    /// With the default step, 60 frames make one second. Tests of timers pass a coarser dt to cover
    /// seconds in a few frames.
    /// </summary>
    public void Frames(int count, float dt = 1f / 60f)
    {
        for (int i = 0; i < count; i++) Runtime.Frame(dt);
    }

    /// <summary>A spawner at <paramref name="z"/> on the road's middle line, linked.</summary>
    public EnemySpawnerView Spawner(float z, int maxSpawned, float cooldown, string? template = "Enemy", bool withPosition = true)
    {
        var go = Runtime.CreateObject($"Spawner {z}");
        go.Transform.Position = new Vector3(0, 0, z);
        var spawner = go.AddComponent<EnemySpawnerView>();
        spawner.MaxSpawned = maxSpawned;
        spawner.SpawnCooldown = cooldown;
        spawner.EnemyViewPrefab = template is null ? null : Template(template);
        // Set before Link, like the other fields, so the view is complete when its entity is made.
        if (withPosition) spawner.SpawnPosition = Runtime.CreateObject("Spawn Point", go.Transform).Transform;
        Link(spawner);
        return spawner;
    }

    /// <summary>An enemy made as a spawner makes it (copy, placed, agent restarted, linked), without the spawn lock.</summary>
    public EnemyView Enemy(Vector3 position)
    {
        var go = Runtime.Module<ContentLibrary>().Instantiate(Template("Enemy"));
        go.Transform.Position = position;
        var view = go.GetComponent<EnemyView>()!;
        // The copy is moved only after it was instantiated, so the agent is restarted here to
        // begin from the new position.
        view.NavMeshAgent!.Enabled = false;
        view.NavMeshAgent.Enabled = true;
        Link(view);
        return view;
    }

    public List<EcsEntity> Living()
    {
        // Dead enemies keep their link component, so they have to be excluded by DeathComponent.
        // The result is a separate list and stays as it was when enemies die later.
        var filter = World.GetFilter<EcsFilter<MonoLinkComponent<EnemyView>>.Exclude<DeathComponent>>();
        var result = new List<EcsEntity>();
        foreach (var i in filter) result.Add(filter.GetEntity(i));
        return result;
    }

    /// <summary>
    /// Unlike Living, this counts dead enemies as well, for as long as their entities remain
    /// linked.
    /// </summary>
    public int EnemyCount => World.GetFilter<EcsFilter<MonoLinkComponent<EnemyView>>>().Count;

    public bool IsDead(EnemyView view) => World.Has<DeathComponent>(view.Entity);

    public void Dispose()
    {
        // The runtime goes first, since it works from the folder deleted last. An IOException
        // there is ignored, so a leftover temporary folder does not fail a test.
        Runtime.Dispose();
        _application.Dispose();
        try { Directory.Delete(_content, recursive: true); } catch (IOException) { }
    }
}
