namespace Inkguard.Engine.Scenes;

/// <summary>Where scenes come from: scene files, or scenes built in code (tests, tools).</summary>
public interface ISceneSource
{
    IEnumerable<string> SceneNames { get; }
    bool Contains(string sceneName);
    /// <summary>Fills the freshly made <paramref name="scene"/>; its objects get their lifecycle calls afterwards.</summary>
    void Build(Scene scene);
}

/// <summary>Scenes built by code, by name.</summary>
public sealed class CodeSceneSource : ISceneSource
{
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly List<string> _order = new();

    public CodeSceneSource Add(string name, Action<Scene> build)
    {
        if (_builders.TryAdd(name, build)) _order.Add(name);
        else _builders[name] = build;
        return this;
    }

    public IEnumerable<string> SceneNames => _order;
    public bool Contains(string sceneName) => _builders.ContainsKey(sceneName);
    public void Build(Scene scene) => _builders[scene.Name](scene);
}
