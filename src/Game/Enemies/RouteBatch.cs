using System.Numerics;
using Inkguard.Ecs;
using Inkguard.Engine.Navigation;

namespace Inkguard.Game.Enemies;

/// <summary>
/// The route searches one steering step asks for, kept in the order they were asked for. Its
/// buffers grow with the largest step seen and are kept, so a warm step allocates nothing.
/// </summary>
internal sealed class RouteBatch
{
    public EcsEntity[] Entities = new EcsEntity[64];
    public EnemyView[] Views = new EnemyView[64];
    public Vector3[] From = new Vector3[64];
    public Vector3[] To = new Vector3[64];
    public NavPath[] Paths = NewPaths(64, 0);

    public int Count { get; private set; }

    public void Add(EcsEntity entity, EnemyView view, Vector3 goal)
    {
        if (Count == Entities.Length) Grow();
        Entities[Count] = entity;
        Views[Count] = view;
        From[Count] = view.Transform.Position;
        To[Count] = goal;
        Count++;
    }

    public void Search(NavSurface surface) => surface.CalculatePaths(From, To, Paths, Count);

    public void Clear()
    {
        // Views are dropped so that a removed enemy is not held on to.
        Array.Clear(Views, 0, Count);
        Count = 0;
    }

    private void Grow()
    {
        int n = Entities.Length * 2;
        Array.Resize(ref Entities, n);
        Array.Resize(ref Views, n);
        Array.Resize(ref From, n);
        Array.Resize(ref To, n);
        var paths = NewPaths(n, Paths.Length);
        Array.Copy(Paths, paths, Paths.Length);
        Paths = paths;
    }

    private static NavPath[] NewPaths(int n, int from)
    {
        var paths = new NavPath[n];
        for (int i = from; i < n; i++) paths[i] = new NavPath();
        return paths;
    }
}
