using System.Numerics;
using Inkguard.Engine.Core;
using Inkguard.Engine.Logging;

namespace Inkguard.Engine.Navigation;

/// <summary>
/// Runs navigation's hot paths once on a private, throwaway road, so that the runtime has compiled
/// them before play: building the grid, carving and re-carving obstacles, single searches, a batch
/// large enough to share goal fields and use the worker threads, and agents steering along their
/// routes and around each other. Nothing of the caller's runtime is touched.
/// </summary>
public static class NavigationWarmUp
{
    private const int Walkers = 12;
    private const int Frames = 40;

    public static void Run()
    {
        using var runtime = new Runtime(new Log(console: false));
        runtime.CreateObject("Navigation").AddComponent<NavSettings>();
        var road = Box(runtime, "Road", new Vector3(0, -0.5f, 20), new Vector3(12, 1, 40));
        road.AddComponent<NavSurfaceSource>();
        // A wall across the road with a gap, and a block the routes must go around.
        var obstacles = new List<NavObstacle>();
        for (float x = -5f; x < 3f; x += 2f)
            obstacles.Add(Box(runtime, "Wall", new Vector3(x, 0.5f, 20), new Vector3(2, 1, 1)).AddComponent<NavObstacle>());
        var block = Box(runtime, "Block", new Vector3(2, 0.5f, 10), new Vector3(1, 1, 1));
        block.Transform.Rotation = MathEx.Euler(0, 30, 0);
        obstacles.Add(block.AddComponent<NavObstacle>());

        var surface = runtime.Module<NavSurface>();
        var goal = new Vector3(0, 0, 35);
        var single = new NavPath();
        surface.CalculatePath(new Vector3(-4, 0, 2), goal, single);
        surface.SamplePosition(new Vector3(-4, 0, 20), 2f, out _);

        var agents = new List<NavAgent>();
        var from = new Vector3[Walkers + 4];
        var to = new Vector3[from.Length];
        var paths = new NavPath[from.Length];
        for (int i = 0; i < from.Length; i++)
        {
            from[i] = new Vector3(i % 6 * 1.6f - 4f, 0, 2 + i / 6);
            // Most share one goal (a field serves them); a few have their own.
            to[i] = i < Walkers ? goal : new Vector3(i * 2f - 30f, 0, 30);
            paths[i] = new NavPath();
        }
        for (int i = 0; i < Walkers; i++)
        {
            var go = Box(runtime, $"Walker {i}", from[i], Vector3.One);
            agents.Add(go.AddComponent<NavAgent>());
        }
        surface.CalculatePaths(from, to, paths, from.Length);
        for (int i = 0; i < agents.Count; i++) agents[i].SetPath(paths[i]);

        for (int frame = 0; frame < Frames; frame++)
        {
            if (frame == 10) block.Transform.Position = new Vector3(0, 0.5f, 12);
            if (frame == 20) obstacles[1].Enabled = false;
            if (frame == 25) agents[0].SetDestination(goal);
            if (frame == 30)
            {
                for (int i = 0; i < agents.Count; i++) from[i] = agents[i].Transform.Position;
                surface.CalculatePaths(from, to, paths, from.Length);
                for (int i = 0; i < agents.Count; i++) agents[i].SetPath(paths[i]);
                agents[1].ResetPath();
            }
            runtime.Frame(1f / 60f);
        }
        agents[2].GameObject.Destroy();
        runtime.Frame(1f / 60f);
    }

    private static GameObject Box(Runtime runtime, string name, Vector3 position, Vector3 scale)
    {
        var go = runtime.CreateObject(name);
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        return go;
    }
}
