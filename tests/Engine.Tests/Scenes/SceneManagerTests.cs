/*
 * Checks the order in which scenes load, unload and report back, using scenes built in code
 * instead of files. NewRuntime registers three scenes and collects the scene events in one list,
 * to which Marker adds the destruction of its object, so a test can compare the whole sequence.
 * Asynchronous operations are queued by the call and carried out by rt.Frame, so tests have to run
 * frames before they look at results.
 */
using Inkguard.Engine.Core;
using Inkguard.Engine.Logging;

namespace Inkguard.Engine.Tests.Scenes;

public class SceneManagerTests
{
    private sealed class Marker : Component
    {
        /// <summary>
        /// Static because AddComponent creates the component and leaves no way to pass it a list.
        /// NewRuntime points it to a new list each time, so two runtimes must not be observed at
        /// once.
        /// </summary>
        public static List<string>? Calls;
        protected internal override void OnDestroy() => Calls?.Add($"destroy {GameObject.Scene.Name}/{Name}");
    }

    private static Runtime NewRuntime(out List<string> calls)
    {
        // An out parameter cannot be captured by a lambda, so the event handlers write through
        // this local, which refers to the same list.
        var log = calls = new List<string>();
        Marker.Calls = calls;
        var rt = new Runtime(new Log(console: false));
        var source = new CodeSceneSource();
        foreach (var name in new[] { "Splash", "LoadingScene", "Level_0" })
            source.Add(name, s => s.CreateObject("root").AddComponent<Marker>());
        rt.Scenes.AddSource(source);
        rt.Scenes.SceneLoaded += s => log.Add($"loaded {s.Name}");
        rt.Scenes.SceneUnloaded += s => log.Add($"unloaded {s.Name}");
        return rt;
    }

    [Fact]
    public void Additive_loads_and_unloads_run_in_order_one_per_frame_and_complete_in_a_later_frame()
    {
        using var rt = NewRuntime(out var calls);
        rt.Scenes.LoadSceneNow("Splash");
        // Drops the entry for the first load, so the list starts with the queued operations.
        calls.Clear();

        // The loading pipeline: intermediate scene, unload the old, load the new, unload the intermediate.
        rt.Scenes.LoadSceneAsync("LoadingScene").Completed += op => calls.Add($"done load {op.SceneName}");
        rt.Scenes.UnloadSceneAsync("Splash").Completed += op => calls.Add($"done unload {op.SceneName}");
        var load = rt.Scenes.LoadSceneAsync("Level_0");
        load.Completed += op => calls.Add($"done load {op.SceneName}");
        rt.Scenes.UnloadSceneAsync("LoadingScene").Completed += op => calls.Add($"done unload {op.SceneName}");
        // The calls have merely queued their work; nothing may load, unload or complete before a
        // frame runs.
        Assert.Empty(calls);

        // Four operations get four frames, after which all ten entries must be there.
        for (int i = 0; i < 4; i++) rt.Frame(1 / 60f);

        Assert.Equal(new[]
        {
            "loaded LoadingScene", "done load LoadingScene",
            "destroy Splash/root", "unloaded Splash", "done unload Splash",
            "loaded Level_0", "done load Level_0",
            "destroy LoadingScene/root", "unloaded LoadingScene", "done unload LoadingScene",
        }, calls);
        Assert.True(load.IsDone);
        Assert.Equal(new[] { "Level_0" }, rt.Scenes.LoadedScenes.Select(s => s.Name));
        Assert.Equal("Level_0", rt.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Objects_moved_out_of_scene_loads_survive_and_failed_operations_or_handlers_are_logged()
    {
        using var rt = NewRuntime(out _);
        rt.Scenes.LoadSceneNow("Splash");
        var keeper = rt.CreateObject("keeper");
        rt.Scenes.DontDestroyOnLoad(keeper);
        rt.Scenes.LoadSceneNow("Level_0");
        Assert.False(keeper.IsDestroyed);
        Assert.Equal(SceneManager.PersistentSceneName, keeper.Scene.Name);
        Assert.True(rt.Scenes.IsInBuild("Level_0"));
        Assert.False(rt.Scenes.IsInBuild("Level_9"));

        // Started just before the failing load, so the counts below cover that failure and the
        // faulty handler.
        using var capture = rt.Log.Capture();
        var op = rt.Scenes.LoadSceneAsync("Level_9");
        rt.Frame(1 / 60f);
        rt.Frame(1 / 60f);
        Assert.True(op.IsDone);
        // An unknown scene does not throw from the call or from Frame: the operation ends as done,
        // with its Error set and one logged line.
        Assert.NotNull(op.Error);
        Assert.Single(capture.Errors);

        // A faulty completion handler is logged and the frame (and the next operation) go on.
        rt.Scenes.LoadSceneAsync("Splash").Completed += _ => throw new InvalidOperationException("faulty handler");
        var next = rt.Scenes.LoadSceneAsync("LoadingScene");
        for (int i = 0; i < 3; i++) rt.Frame(1 / 60f);
        Assert.True(next.IsDone);
        // The first error is the unknown scene and the second is the handler's exception.
        Assert.Equal(2, capture.Errors.Count());
    }

    private sealed class Spawner : Component
    {
        /// <summary>
        /// Creates an object without naming a scene while its own scene is still being loaded, so
        /// the engine has to choose where it goes.
        /// </summary>
        protected internal override void Awake() => Runtime.CreateObject("spawned");
    }

    [Fact]
    public void What_a_scene_built_in_code_makes_as_it_wakes_lands_in_that_scene()
    {
        using var rt = new Runtime(new Log(console: false));
        rt.Scenes.AddSource(new CodeSceneSource().Add("Splash", s => s.CreateObject("spawner").AddComponent<Spawner>()));
        var scene = rt.Scenes.LoadSceneNow("Splash");
        // No extra scene may appear to hold the spawned object.
        Assert.Equal(new[] { "Splash" }, rt.Scenes.LoadedScenes.Select(s => s.Name));
        Assert.Equal(new[] { "spawner", "spawned" }, scene.GetRootGameObjects().Select(g => g.Name));
    }
}
