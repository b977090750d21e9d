using System.Text.Json;
using Inkguard.Engine.Core;

namespace Inkguard.Game.App;

/// <summary>
/// Where each object and component of a built level was written: the path inside the level file, in
/// the form content errors use ("objects[4].children[1].components[0]"). Parts that come from a
/// template are named through the entry that places it: "objects[4](template Saw).children[0]".
/// Objects the map does not know (made by code) fall back to their hierarchy path.
/// </summary>
internal sealed class LevelSourceMap
{
    private readonly Dictionary<GameObject, string> _objects = new();
    private readonly Dictionary<Component, string> _components = new();
    private readonly Func<string, JsonElement?> _template;

    private LevelSourceMap(Func<string, JsonElement?> template) => _template = template;

    /// <param name="roots">The scene's root objects, in the file's order.</param>
    /// <param name="document">The level file.</param>
    /// <param name="template">A template file's root object by name, or null when there is none.</param>
    public static LevelSourceMap Build(IReadOnlyList<GameObject> roots, JsonElement document, Func<string, JsonElement?> template)
    {
        var map = new LevelSourceMap(template);
        if (document.ValueKind == JsonValueKind.Object && document.TryGetProperty("objects", out var objects) && objects.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            foreach (var entry in objects.EnumerateArray())
            {
                if (i >= roots.Count) break;
                map.Walk(entry, roots[i], $"objects[{i}]", 0);
                i++;
            }
        }
        return map;
    }

    public string Of(GameObject go) =>
        _objects.TryGetValue(go, out var path) ? path : go.Transform.HierarchyPath;

    /// <summary>The component's path, with <paramref name="field"/> (as files write it) appended when given.</summary>
    public string Of(Component component, string? field = null)
    {
        var path = _components.TryGetValue(component, out var known)
            ? known
            : $"{Of(component.GameObject)}.components[{component.GetType().Name}]";
        return field is null ? path : $"{path}.{field}";
    }

    private void Walk(JsonElement entry, GameObject go, string path, int depth)
    {
        // A template inside itself is refused when the level is built; this only keeps a broken map finite.
        if (depth > 32 || entry.ValueKind != JsonValueKind.Object) return;
        _objects.TryAdd(go, path);
        var components = new List<Component>();
        foreach (var c in go.Components)
            if (c is not Transform) components.Add(c);
        int nextComponent = 0;
        int nextChild = 0;
        if (entry.TryGetProperty("template", out var name) && name.ValueKind == JsonValueKind.String
            && _template(name.GetString()!) is { ValueKind: JsonValueKind.Object } template)
        {
            var inside = $"{path}(template {name.GetString()})";
            MapComponents(template, components, ref nextComponent, inside);
            MapChildren(template, go, ref nextChild, inside, depth);
        }
        MapComponents(entry, components, ref nextComponent, path);
        MapChildren(entry, go, ref nextChild, path, depth);
    }

    private void MapComponents(JsonElement entry, List<Component> components, ref int next, string path)
    {
        if (!entry.TryGetProperty("components", out var list) || list.ValueKind != JsonValueKind.Array) return;
        int i = 0;
        foreach (var _ in list.EnumerateArray())
        {
            if (next >= components.Count) return;
            _components.TryAdd(components[next++], $"{path}.components[{i++}]");
        }
    }

    private void MapChildren(JsonElement entry, GameObject go, ref int next, string path, int depth)
    {
        if (!entry.TryGetProperty("children", out var list) || list.ValueKind != JsonValueKind.Array) return;
        int i = 0;
        foreach (var child in list.EnumerateArray())
        {
            if (next >= go.Transform.ChildCount) return;
            Walk(child, go.Transform.GetChild(next++).GameObject, $"{path}.children[{i++}]", depth + 1);
        }
    }
}
