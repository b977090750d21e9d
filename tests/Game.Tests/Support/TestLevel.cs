/*
 * Assembles levels from code, so a test needs no scene file. The placing methods put objects into
 * a scene and return the view a test goes on to inspect or drive, while GameContext supplies the
 * container those objects run against. Once the level has a world, Link gives the placed views
 * their entities and seeds the record and the run data, and Start runs the first frames and leaves
 * the level at the tap menu. Link may be called again: views that already have a world are
 * skipped, and existing run data is kept.
 */
using System.Numerics;
using Inkguard.Ecs;
using Inkguard.Engine.Animation;
using Inkguard.Engine.Composition;
using Inkguard.Engine.Core;
using Inkguard.Engine.Navigation;
using Inkguard.Engine.Physics;
using Inkguard.Engine.Rendering;
using Inkguard.Engine.Scenes;
using Inkguard.Game.App;
using Inkguard.Game.Drawing;
using Inkguard.Game.Enemies;
using Inkguard.Game.Level;
using Inkguard.Game.Persistence;
using Inkguard.Game.Player;
using Inkguard.Game.Tests.Flow;
using Inkguard.Game.Windows;
using Inkguard.Game.World;

namespace Inkguard.Game.Tests.Support;

/// <summary>The pieces of a level built in code: a straight road along +Z, the character, the finish, the camera group, enemies.</summary>
internal static class TestLevel
{
    /// <summary>The level's "[GAME CONTEXT]": the entity world installer, the local window signals and the test's own bindings.</summary>
    public static void GameContext(Scene scene, Action<DiContainer> bind)
    {
        // The entity installer is handed the scene data component made on the same object, so both
        // belong to this one scene.
        var go = scene.CreateObject("[GAME CONTEXT]");
        var sceneData = go.AddComponent<SceneData>();
        go.AddComponent<EcsInstaller>().SceneData = sceneData;
        go.AddComponent<SceneContext>().AddInstaller(new DelegateInstaller(c =>
        {
            // The local layer's signals have to be declared here for a level that opens windows;
            // sending a window signal on a layer nobody declared throws.
            c.BindUiSignals(EWindowLayer.Local);
            bind(c);
        }));
    }

    /// <summary>
    /// The ground's top lies at y = 0, because a box one unit high is centred at -0.5. Along Z it
    /// starts 10 behind the origin whatever its length: with length 80 the centre is 80 / 2 - 10 =
    /// 30, so it runs from -10 to 70. With width 10 it covers X from -5 to 5.
    /// </summary>
    public static void Road(Scene scene, float length = 80, float width = 10)
    {
        scene.CreateObject("Navigation").AddComponent<NavSettings>();
        var ground = scene.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, length / 2 - 10);
        ground.Transform.LocalScale = new Vector3(width, 1, length);
        ground.AddComponent<NavSurfaceSource>();
        ground.AddComponent<BoxCollider>();
    }

    /// <summary>
    /// The given position is where the feet stand: a capsule 1.8 high centred at 0.9 reaches from 0
    /// to 1.8 above it. The collider is a trigger on a kinematic body, so it reports overlaps
    /// without pushing or being pushed, and movement is left to the agent.
    /// </summary>
    public static PlayerView Character(Scene scene, Vector3 at, int hp = 1)
    {
        var go = scene.CreateObject("Player");
        go.Transform.Position = at;
        var agent = go.AddComponent<NavAgent>();
        agent.Speed = 3;
        go.AddComponent<Rigidbody>().IsKinematic = true;
        var trigger = go.AddComponent<CapsuleCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 0.5f;
        trigger.Height = 1.8f;
        trigger.Center = new Vector3(0, 0.9f, 0);
        var view = go.AddComponent<PlayerView>();
        view.Animator = Animator(go);
        view.NavMeshAgent = agent;
        view.StartHP = hp;
        return view;
    }

    /// <summary>
    /// The trigger is 10 wide, which matches the default road width, and centred at 1.5 with height
    /// 3, so it stands on the ground. It is 1 deep, so a finish placed at Z = 20 covers 19.5 to
    /// 20.5. A wider road would leave gaps at the sides.
    /// </summary>
    public static FinishView Finish(Scene scene, Vector3 at)
    {
        var go = scene.CreateObject("Finish");
        go.Transform.Position = at;
        var trigger = go.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(10, 3, 1);
        trigger.Center = new Vector3(0, 1.5f, 0);
        var effects = scene.CreateObject("Effects", go.Transform);
        // The effects start switched off, so a test can tell whether reaching the finish turned
        // them on.
        effects.SetActive(false);
        var view = go.AddComponent<FinishView>();
        view.Effects = effects.Transform;
        return view;
    }

    /// <summary>
    /// Without a target the group stays at its starting place; with one, a follower is added to
    /// move it.
    /// </summary>
    public static MainCameraGroup CameraGroup(Scene scene, Transform? follow = null)
    {
        var go = scene.CreateObject("Camera Group");
        go.Transform.Position = new Vector3(0, 9, -8);
        var camera = scene.CreateObject("Main Camera", go.Transform).AddComponent<Camera>();
        camera.Transform.LocalEulerAngles = new Vector3(40, 0, 0);
        var view = go.AddComponent<MainCameraGroup>();
        view.Camera = camera;
        if (follow is not null)
        {
            var follower = go.AddComponent<TransformFollow>();
            follower.Target = follow;
            // The shift equals the starting position, so a target at the origin leaves the camera
            // where it already is.
            follower.Shift = new Vector3(0, 9, -8);
        }
        return view;
    }

    /// <summary>An enemy standing still (no route) where it is put.</summary>
    public static EnemyView Enemy(Scene scene, Vector3 at, string name = "Enemy") => Enemy<EnemyView>(scene, at, name);

    /// <summary>An enemy standing still, with a view of the test's own kind (one that watches its calls).</summary>
    public static TView Enemy<TView>(Scene scene, Vector3 at, string name = "Enemy") where TView : EnemyView, new()
    {
        // Unlike the character's capsule, this one is not made a trigger, so the two can overlap
        // as trigger against solid body. The capsule again stands on the given position.
        var go = scene.CreateObject(name);
        go.Transform.Position = at;
        var agent = go.AddComponent<NavAgent>();
        go.AddComponent<Rigidbody>().IsKinematic = true;
        var body = go.AddComponent<CapsuleCollider>();
        body.Radius = 0.4f;
        body.Height = 1.8f;
        body.Center = new Vector3(0, 0.9f, 0);
        scene.CreateObject("Body", go.Transform);
        var view = go.AddComponent<TView>();
        view.Animator = Animator(go);
        view.NavMeshAgent = agent;
        return view;
    }

    /// <summary>
    /// The spawner's own transform serves as the spawn position, so moving the object moves both
    /// together.
    /// </summary>
    public static EnemySpawnerView Spawner(Scene scene, Vector3 at, int maxSpawned)
    {
        var go = scene.CreateObject("Spawner");
        go.Transform.Position = at;
        var view = go.AddComponent<EnemySpawnerView>();
        view.MaxSpawned = maxSpawned;
        view.SpawnPosition = go.Transform;
        return view;
    }

    /// <summary>
    /// The position given is that of the first element; the root itself is not moved. The view is
    /// added last, when its elements are already children of the root, and with zero elements the
    /// root stays empty.
    /// </summary>
    public static DrawnObstacleView DrawnObstacle(Runtime runtime, Vector3 elementAt, int elements = 1)
    {
        var root = runtime.CreateObject("DrawnObstacle");
        // Elements lie 0.5 apart along X: three of them starting at X = 2 are placed at 2, 2.5 and
        // 3.
        for (int i = 0; i < elements; i++)
            runtime.CreateObject("DrawnElement", root.Transform).Transform.Position = elementAt + new Vector3(i * 0.5f, 0, 0);
        return root.AddComponent<DrawnObstacleView>();
    }

    private static Animator Animator(GameObject go)
    {
        var animator = go.AddComponent<Animator>();
        animator.Controller = "Humanoid";
        return animator;
    }

    /// <summary>
    /// What the level's start leaves in the world: the record, every placed view linked in the level's
    /// order (those not linked yet), the run data with the publisher's handle.
    /// </summary>
    public static void Link(LevelFixture level, ValueGameData? values = null)
    {
        var world = level.World;
        var runtime = level.Runtime;
        // There are three cases. With no record yet, one is added from the given values, or from
        // fresh ones stamped with the current version. With a record and given values, the record
        // is replaced along with its shop list. With a record and no values, it is left as it
        // stands.
        var records = world.GetFilter<EcsFilter<GameDataComponent>>();
        if (records.IsEmpty)
            world.Add<GameDataComponent>(world.NewEntity()) = new GameDataComponent(
                values ?? new ValueGameData { UpdateVersionShot = GameDataVersion.Current },
                new ReferenceGameData(new List<ShopItemPlayerData>()));
        else if (values is { } given)
            records.Get1(0) = new GameDataComponent(given, new ReferenceGameData(new List<ShopItemPlayerData>()));
        LinkAll<MainCameraGroup>(runtime, world);
        LinkAll<PlayerView>(runtime, world);
        LinkAll<FinishView>(runtime, world);
        LinkAll<EnemySpawnerView>(runtime, world);
        // Run data that is already there keeps its own publisher handle, so a second call does not
        // redirect the level's reports.
        if (world.GetFilter<EcsFilter<RuntimeDataComponent>>().IsEmpty)
            world.Add<RuntimeDataComponent>(world.NewEntity()).OrvellaCurrentLevel = new RecordingLevel(level.Reports);
    }

    /// <summary>Links a view made during play (an enemy, a drawn obstacle) the way its maker does.</summary>
    public static EcsEntity LinkNew<T>(LevelFixture level, T view) where T : LinkableView => level.World.CreateMonoLinkEntity(view);

    private static void LinkAll<T>(Runtime runtime, EcsWorld world) where T : LinkableView
    {
        // A view without a world has not been linked yet; the test keeps a view from getting a
        // second entity.
        foreach (var view in runtime.FindObjectsOfType<T>())
            if (view.World is null) world.CreateMonoLinkEntity(view);
    }

    /// <summary>Lets the level start (its first frames), then makes sure it waits at the tap menu.</summary>
    public static void Start(LevelFixture level)
    {
        level.Frames(2, 0.02f);
        // The change is made only when the frames ended in another stage, so a level that already
        // reached the menu does not enter it twice.
        if (level.Stages.CurrentStage != EGameStage.GameStart) level.Change(EGameStage.GameStart);
    }
}
