namespace Inkguard.Engine.Core;

/// <summary>A loaded scene: a name and its root objects in order.</summary>
public sealed class Scene
{
    internal readonly List<Transform> RootList = new();

    internal Scene(Runtime runtime, string name, int handle)
    {
        Runtime = runtime;
        Name = name;
        Handle = handle;
    }

    public string Name { get; }
    public int Handle { get; }
    public Runtime Runtime { get; }
    public bool IsLoaded { get; internal set; } = true;
    public int RootCount => RootList.Count;

    public IReadOnlyList<Transform> Roots => RootList;

    public GameObject[] GetRootGameObjects()
    {
        var result = new GameObject[RootList.Count];
        for (int i = 0; i < result.Length; i++) result[i] = RootList[i].GameObject;
        return result;
    }

    /// <summary>Creates an active object at the root of this scene (or under <paramref name="parent"/>).</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var go = CreateHeld(name, parent, hold: true);
        Release(go);
        return go;
    }

    /// <summary>An object whose components get no lifecycle calls until <see cref="Release"/>: used while building from data.</summary>
    internal GameObject CreateHeld(string name, Transform? parent, bool hold)
    {
        if (!IsLoaded) throw new InvalidOperationException($"Scene \"{Name}\" is not loaded.");
        var go = new GameObject(parent?.GameObject.Scene ?? this, name) { Held = hold };
        go.Transform.AttachToParentOnCreate(parent);
        return go;
    }

    internal static void Release(GameObject go)
    {
        go.Held = false;
        go.RefreshActive();
    }

    public override string ToString() => Name;
}
