using System.Numerics;
using Inkguard.Ecs;
using Inkguard.Engine.Composition;
using Inkguard.Engine.Core;
using Inkguard.Engine.Logging;
using Inkguard.Engine.Scenes;
using Inkguard.Engine.Storage;
using Inkguard.Game.App;
using Inkguard.Game.Enemies;
using Inkguard.Game.Screens;
using Inkguard.Game.Windows;
using Inkguard.Game.World;

namespace Inkguard.Game.Tests.App;

/// <summary>
/// The game as it starts for a player: the real content, the application context from its template,
/// the splash and the loading pipeline, with the data folder in a throw-away directory that several
/// starts in a row may share.
/// </summary>
public sealed class BootFixture : IDisposable
{
    public const float Dt = 1f / 60f;

    /// <param name="keepPlaying">
    /// Give each level a spawner far down the road that still owes an enemy, so that a run goes on
    /// until the test ends it (a level with nothing left to spawn is won as soon as play starts).
    /// </param>
    public BootFixture(string? dataFolder = null, string? level = null, Action<Runtime>? beforeStart = null, bool keepPlaying = false)
    {
        DataFolder = dataFolder ?? NewDataFolder();
        Runtime = new Runtime(new Log(console: false));
        Runtime.Log.AddSink(line =>
        {
            Lines.Add(line);
            if (line.Level == LogLevel.Error) Errors.Add(line.Message);
            if (line.Level == LogLevel.Warning) Warnings.Add(line.Message);
        });
        Runtime.Module<StorageModule>().Open(DataFolder);
        ContentLibrary.UseContent(Runtime);
        ComponentTypes.RegisterAssembly(typeof(GameBoot).Assembly);
        Runtime.Screen.Width = 1280;
        Runtime.Screen.Height = 720;
        beforeStart?.Invoke(Runtime);
        if (keepPlaying)
            Runtime.Scenes.SceneLoaded += scene =>
            {
                if (!GameBoot.IsLevelScene(scene.Name)) return;
                var spawner = scene.CreateObject("Far Spawner").AddComponent<EnemySpawnerView>();
                spawner.MaxSpawned = 1;
                spawner.Transform.Position = new Vector3(0, 0, 5000);
            };
        Application = GameBoot.Start(Runtime, level);
    }

    public static string NewDataFolder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "inkguard-boot-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }

    public Runtime Runtime { get; }
    public string DataFolder { get; }
    public ApplicationContext Application { get; }
    public List<LogLine> Lines { get; } = new();
    public List<string> Errors { get; } = new();
    public List<string> Warnings { get; } = new();

    public SceneLoadingManager Loader => (SceneLoadingManager)Application.Container.Resolve<ISceneLoadingManager>();

    /// <summary>The window manager of a layer (the level's for Local, once a level runs).</summary>
    public WindowsController Windows(EWindowLayer layer) => layer == EWindowLayer.Project
        ? Application.Container.Resolve<WindowsController>()
        : LevelContext!.Container!.Resolve<WindowsController>();

    public SceneContext? LevelContext => Runtime.Module<ContextHost>().FindSceneContext(SceneLoadingManager.GameContextName) is { IsRunning: true } c ? c : null;

    public IGameStageService? Stages => LevelContext?.Container!.Resolve<IGameStageService>();

    public RunnerMainMenuView? Menu => Runtime.FindObjectOfType<RunnerMainMenuView>(includeInactive: true);

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Runtime.Frame(Dt);
    }

    /// <summary>Runs frames until <paramref name="done"/> holds (at most <paramref name="limit"/>); false if it never did.</summary>
    public bool FramesUntil(Func<bool> done, int limit = 600)
    {
        for (int i = 0; i < limit; i++)
        {
            if (done()) return true;
            Runtime.Frame(Dt);
        }
        return done();
    }

    /// <summary>The running level's entity world.</summary>
    public EcsWorld LevelWorld => LevelContext!.Container!.Resolve<EcsWorld>();

    /// <summary>A press and release in the middle of the window, a few frames apart.</summary>
    public void Tap()
    {
        var centre = new Vector2(640, 360);
        Runtime.Input.SetPointer(centre, true);
        Frames(3);
        Runtime.Input.SetPointer(centre, false);
        Frames(3);
    }

    /// <summary>Waits (at most <paramref name="limit"/> frames) for the tap menu of <paramref name="stage"/> to be up and take taps, then taps.</summary>
    public void TapAt(EGameStage stage, int limit)
    {
        Assert.True(FramesUntil(() => Stages?.CurrentStage == stage, limit), $"never reached {stage}");
        // The black fade may still cover the level, and the menu ignores taps for its first moments on screen.
        Assert.True(FramesUntil(() => Runtime.FindObjectOfType<BlackScreenView>() is not { GameObject.ActiveInHierarchy: true }, 300));
        Frames(45);
        Tap();
    }

    public void Dispose() => Runtime.Dispose();

    /// <summary>Removes a data folder made by <see cref="NewDataFolder"/>.</summary>
    public static void DeleteFolder(string folder)
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
