using System.Numerics;
using Inkguard.Ecs;
using Inkguard.Engine.Composition;
using Inkguard.Engine.Core;
using Inkguard.Engine.Logging;
using Inkguard.Engine.Navigation;
using Inkguard.Engine.Physics;
using Inkguard.Engine.Rendering;
using Inkguard.Engine.Scenes;
using Inkguard.Game.App;
using Inkguard.Game.Drawing;
using Inkguard.Game.Enemies;
using Inkguard.Game.Flow;
using Inkguard.Game.Player;
using Inkguard.Game.Tests.Support;
using Inkguard.Game.Windows;
using Inkguard.Game.World;

namespace Inkguard.Game.Tests.Drawing;

/// <summary>
/// A level built in code for the drawing: a camera above and behind the origin looking down the road, a
/// ground whose top is at y = 0, and a horizontal drawing plane at y = 3 on a layer of its own. Element
/// templates come from a throw-away content folder. The pointer is aimed at world points on the plane.
/// </summary>
public sealed class DrawingFixture : IDisposable
{
    public const string SceneName = "Level_Draw";
    public const float PlaneHeight = 3f;
    public const float Dt = 1f / 60f;
    public const int PlaneLayer = 7;

    /// <summary>A block 0.55 along the stroke, 0.8 tall, 0.5 thick, laid every 0.5 without turning.</summary>
    public const string Element = """
        {
          "name": "TestElement",
          "components": [
            { "type": "DrawnObstacleElementView", "drawDelta": 0.5, "randomRotation": [0, 0],
              "collider": { "ref": "DrawnElement" }, "navMeshObstacle": { "ref": "DrawnElement" } }
          ],
          "children": [
            { "name": "DrawnElement", "layer": "Drawn", "components": [
              { "type": "BoxCollider", "size": [0.55, 0.8, 0.5] },
              { "type": "NavObstacle", "size": [0.55, 0.8, 0.5] },
              { "type": "MeshRenderer", "shape": "Box", "size": [0.55, 0.8, 0.5], "color": "#1c1f2b" } ] }
          ]
        }
        """;

    private readonly string _content;
    private readonly TestApplication _application;

    public DrawingFixture(float maxDrawSumDistance = 100f, bool withPlane = true, bool withTemplates = true, string element = Element, float randomTurn = 0, bool withCamera = true)
    {
        _content = Path.Combine(Path.GetTempPath(), "inkguard-draw-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(_content, "scenes"));
        Directory.CreateDirectory(Path.Combine(_content, "templates"));
        File.WriteAllText(Path.Combine(_content, "templates", "TestElement.json"),
            randomTurn == 0 ? element : element.Replace("\"randomRotation\": [0, 0]", $"\"randomRotation\": [{-randomTurn}, {randomTurn}]", StringComparison.Ordinal));

        Runtime = new Runtime(new Log(console: false));
        Runtime.Log.AddSink(line =>
        {
            if (line.Level == LogLevel.Warning) Warnings.Add(line.Message);
            if (line.Level == LogLevel.Error) Errors.Add(line.Message);
        });
        _application = new TestApplication(Runtime);
        var library = ContentLibrary.UseContent(Runtime, _content);
        Config = new TestGameConfig { Global = new GlobalConfig { MaxDrawSumDistance = maxDrawSumDistance } };
        Runtime.Scenes.AddSource(new CodeSceneSource().Add(SceneName, scene =>
        {
            TestLevel.GameContext(scene, c => c.Bind<IGameConfig>().FromInstance(Config));

            var cameraObject = scene.CreateObject("Camera Group");
            cameraObject.Transform.SetPositionAndRotation(new Vector3(0, 12, -8), MathEx.Euler(45, 0, 0));
            Camera = cameraObject.AddComponent<Camera>();
            Camera.FieldOfView = 50;
            if (withCamera)
            {
                CameraView = cameraObject.AddComponent<MainCameraGroup>();
                CameraView.Camera = Camera;
            }

            // A spawner still owing its quota keeps the level in play (no character comes near it).
            Spawner = scene.CreateObject("Spawner").AddComponent<EnemySpawnerView>();
            Spawner.MaxSpawned = 1;
            Spawner.Transform.Position = new Vector3(0, 0, 500);

            var ground = scene.CreateObject("Ground");
            ground.Layer = 6;
            ground.Transform.Position = new Vector3(0, -0.5f, 10);
            ground.Transform.LocalScale = new Vector3(40, 1, 60);
            ground.AddComponent<BoxCollider>();
            Ground = ground;

            if (withPlane)
            {
                var plane = scene.CreateObject(DrawPlaneView.PlaneObjectName);
                plane.Layer = PlaneLayer;
                plane.Transform.Position = new Vector3(0, PlaneHeight, 10);
                var collider = plane.AddComponent<BoxCollider>();
                collider.Size = new Vector3(20, 0.002f, 30);
                collider.IsTrigger = true;
                Plane = plane.AddComponent<DrawPlaneView>();
                Plane.IgnoreRaycast = 1 << PlaneLayer;
                if (withTemplates) Plane.DrawnElementPrefabs.Add(library.GetTemplate("TestElement"));
            }
        }));
        Scene = Runtime.Scenes.LoadSceneNow(SceneName);
        Context = Runtime.Module<ContextHost>().FindSceneContext("[GAME CONTEXT]")!;
        World = Context.Container!.Resolve<EcsWorld>();
        Stages = Context.Container.Resolve<IGameStageService>();
        Draw = Context.Container.Resolve<DrawObjectsSystem>();
        Runtime.Random.Reseed(7);
        // The level's start linked the placed views; the tests change the stages themselves.
        Context.Container.Resolve<GameInitializeSystem>().ScheduledStart?.Dispose();
        if (Plane is not null) PlaneEntity = Plane.Entity;
    }

    public Runtime Runtime { get; }
    public Scene Scene { get; }
    public SceneContext Context { get; }
    public EcsWorld World { get; }
    public IGameStageService Stages { get; }
    public DrawObjectsSystem Draw { get; }
    public TestGameConfig Config { get; }
    public Camera Camera { get; private set; } = null!;
    public MainCameraGroup CameraView { get; private set; } = null!;
    public EnemySpawnerView Spawner { get; private set; } = null!;
    public GameObject Ground { get; private set; } = null!;
    public DrawPlaneView? Plane { get; private set; }
    public EcsEntity PlaneEntity { get; }
    public List<string> Warnings { get; } = new();
    public List<string> Errors { get; } = new();

    public ref DrawPlaneComponent Stroke => ref World.Get<DrawPlaneComponent>(PlaneEntity);

    /// <summary>The obstacles made so far, in the order they were made.</summary>
    public List<DrawnObstacleView> Obstacles
    {
        get
        {
            var filter = World.GetFilter<EcsFilter<MonoLinkComponent<DrawnObstacleView>>>();
            var list = new List<DrawnObstacleView>();
            foreach (var i in filter) list.Add(filter.Get1(i).View);
            return list;
        }
    }

    public void Play()
    {
        Stages.ChangeStage(EGameStage.Play, 0);
        Frame();
    }

    /// <summary>Where the pointer must be for its ray to meet the plane at (x, z).</summary>
    public Vector2 ScreenOf(float x, float z)
    {
        var p = Camera.WorldToScreenPoint(new Vector3(x, PlaneHeight, z));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Points the pointer at the plane's (x, z), button held or not, and runs one frame.</summary>
    public void PointAt(float x, float z, bool held = true)
    {
        Runtime.Input.SetPointer(ScreenOf(x, z), held);
        Frame();
    }

    /// <summary>Points the pointer beside the plane, where its ray meets nothing it may hit.</summary>
    public void PointOffPlane(bool held = true) => PointAt(-30, 10, held);

    public void Lift()
    {
        Runtime.Input.SetPointer(Runtime.Input.PointerPosition, false);
        Frame();
    }

    public void Frame() => Runtime.Frame(Dt);

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Frame();
    }

    /// <summary>A living enemy stand-in: a kinematic capsule 2 m tall standing at <paramref name="feet"/>.</summary>
    public EnemyStandInView Enemy(Vector3 feet, float radius = 0.5f)
    {
        var go = Scene.CreateObject("Enemy");
        go.Layer = 8;
        go.Transform.Position = feet;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0, 1, 0);
        capsule.Radius = radius;
        capsule.Height = 2;
        go.AddComponent<Rigidbody>().IsKinematic = true;
        var view = go.AddComponent<EnemyStandInView>();
        World.CreateMonoLinkEntity(view);
        return view;
    }

    public void Dispose()
    {
        Runtime.Dispose();
        _application.Dispose();
        try { Directory.Delete(_content, recursive: true); } catch (IOException) { }
    }
}

/// <summary>An enemy as the drawing sees it: an entity with <see cref="EnemyComponent"/> whose view can die.</summary>
public sealed class EnemyStandInView : LinkableView, IDeathView
{
    public int Deaths;

    public override void Link(EcsEntity entity)
    {
        base.Link(entity);
        World!.Add<EnemyComponent>(entity).TimeSinceLastPathUpdate = 1f;
    }

    public void OnDeath() => Deaths++;
}
