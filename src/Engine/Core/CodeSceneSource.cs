/*
 * Maps case-sensitive scene names to the callbacks that fill them; Build picks by the scene's own
 * name and throws if it was not added.
 */
namespace Inkguard.Engine.Core;

/// <summary>Scenes built by code, by name.</summary>
public sealed class CodeSceneSource : ISceneSource
{
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly List<string> _order = new();

    public CodeSceneSource Add(string name, Action<Scene> build)
    {
        // Adding a name again replaces its callback but keeps its first place in the order.
        if (_builders.TryAdd(name, build)) _order.Add(name);
        else _builders[name] = build;
        return this;
    }

    public IEnumerable<string> SceneNames => _order;
    public bool Contains(string sceneName) => _builders.ContainsKey(sceneName);
    public void Build(Scene scene) => _builders[scene.Name](scene);
}
