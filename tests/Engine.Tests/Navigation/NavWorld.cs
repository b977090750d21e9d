using System.Numerics;
using Inkguard.Engine.Core;
using Inkguard.Engine.Logging;
using Inkguard.Engine.Navigation;

namespace Inkguard.Engine.Tests.Navigation;

/// <summary>A runtime with a flat road (top at y = 0, x from −w/2 to w/2, z from 0 to length) and helpers to dress it.</summary>
internal sealed class NavWorld : IDisposable
{
    public const float Dt = 1f / 60f;

    /// <param name="agentRadius">Null: no settings object, the defaults apply.</param>
    public NavWorld(float width = 10f, float length = 40f, float? agentRadius = 0.4f)
    {
        Runtime = new Runtime(new Log(console: false));
        if (agentRadius is float radius) Runtime.CreateObject("Navigation").AddComponent<NavSettings>().AgentRadius = radius;
        Box("Road", new Vector3(0, -0.5f, length / 2), new Vector3(width, 1, length)).AddComponent<NavSurfaceSource>();
    }

    public Runtime Runtime { get; }
    public NavSurface Nav => Runtime.Module<NavSurface>();
    public NavGrid Grid => Nav.Grid;

    public GameObject Box(string name, Vector3 position, Vector3 scale, float yaw = 0)
    {
        var go = Runtime.CreateObject(name);
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        go.Transform.Rotation = MathEx.Euler(0, yaw, 0);
        return go;
    }

    /// <summary>A 1 m tall carving box standing on the road.</summary>
    public NavObstacle Obstacle(float x, float z, float sizeX = 1, float sizeZ = 1, float yaw = 0) =>
        Box("Obstacle", new Vector3(x, 0.5f, z), new Vector3(sizeX, 1, sizeZ), yaw).AddComponent<NavObstacle>();

    /// <summary>A row of touching 2 m blocks across the whole road at <paramref name="z"/>.</summary>
    public List<NavObstacle> Wall(float z, float width = 10f)
    {
        var wall = new List<NavObstacle>();
        for (float x = -width / 2 + 1f; x < width / 2; x += 2f) wall.Add(Obstacle(x, z, sizeX: 2));
        return wall;
    }

    public NavAgent Agent(Vector3 position, float speed = 3f)
    {
        var go = Runtime.CreateObject("Agent");
        go.Transform.Position = position;
        var agent = go.AddComponent<NavAgent>();
        agent.Speed = speed;
        return agent;
    }

    public NavPath Path(Vector3 from, Vector3 to)
    {
        var path = new NavPath();
        Nav.CalculatePath(from, to, path);
        return path;
    }

    public bool IsOpenAt(Vector3 p)
    {
        Grid.CellOf(p.X, p.Z, out int x, out int z);
        return Grid.IsOpen(x, z);
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Runtime.Frame(Dt);
    }

    public void Dispose() => Runtime.Dispose();
}
