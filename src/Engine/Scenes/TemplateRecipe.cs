using System.Numerics;
using System.Text.Json;
using Inkguard.Engine.Core;

namespace Inkguard.Engine.Scenes;

/// <summary>
/// A template read once into the steps that build a copy of it: the objects in the order the file
/// makes them, their components, and every field's value already converted (references as the
/// object they point at within the copy). Copying from it makes the same calls in the same order as
/// reading the file does, without walking the file, converting its values or naming its paths again:
/// for a template copied during play, one copy a frame, the reading made four fifths of the garbage.
/// Only templates whose fields are plain values or references are read this way; one that holds
/// lists, records or other templates' copies is built from its file every time.
/// </summary>
internal sealed class TemplateRecipe
{
    private readonly Node[] _nodes;
    private readonly Type[] _components;
    private readonly int[] _componentNode;
    private readonly FieldStep[] _fields;

    private sealed class Node
    {
        public int Parent = -1;
        public string Name = "";
        public bool? Active;
        public int? Layer;
        public Vector3? Position;
        public Quaternion? Rotation;
        public Vector3? Scale;
    }

    /// <param name="Value">The value to set (boxed once), unless <paramref name="RefNode"/> names an object of the copy.</param>
    /// <param name="RefType">For a reference: the object itself (GameObject), its transform, or the component of this type on it.</param>
    private readonly record struct FieldStep(int Component, MemberSetter Member, object? Value, int RefNode, Type? RefType);

    private TemplateRecipe(Node[] nodes, Type[] components, int[] componentNode, FieldStep[] fields)
    {
        _nodes = nodes;
        _components = components;
        _componentNode = componentNode;
        _fields = fields;
    }

    /// <summary>
    /// The recipe of a template that has just been built from its file without error (so its content
    /// is known to be sound), or none if it holds something copied only by reading the file.
    /// </summary>
    public static TemplateRecipe? TryRead(Template template, ObjectBuilder values)
    {
        var reader = new Reader(template.File, values);
        try
        {
            return reader.Object(template.Root, -1) ? reader.Finish() : null;
        }
        catch (Exception e) when (e is InvalidOperationException or KeyNotFoundException or ContentException or FormatException)
        {
            // Something this reading does not know: copies go on being built from the file.
            return null;
        }
    }

    /// <summary>A copy under <paramref name="parent"/>, its root held for the caller to place and release.</summary>
    public GameObject Build(Scene scene, Transform? parent)
    {
        var objects = new GameObject[_nodes.Length];
        var components = new Component[_components.Length];
        int nextComponent = 0;
        for (int n = 0; n < _nodes.Length; n++)
        {
            var node = _nodes[n];
            var go = n == 0 ? scene.CreateHeld("", parent, hold: true) : scene.CreateHeld("", objects[node.Parent].Transform, hold: false);
            objects[n] = go;
            go.Name = node.Name;
            if (node.Active is bool active) go.SetActive(active);
            if (node.Layer is int layer) go.Layer = layer;
            var t = go.Transform;
            if (node.Position is Vector3 p) t.LocalPosition = p;
            if (node.Rotation is Quaternion r) t.LocalRotation = r;
            if (node.Scale is Vector3 s) t.LocalScale = s;
            for (; nextComponent < _components.Length && _componentNode[nextComponent] == n; nextComponent++)
            {
                var component = (Component)Activator.CreateInstance(_components[nextComponent])!;
                components[nextComponent] = component;
                go.AddComponent(component);
            }
        }
        // As when reading the file: fields are set once every object of the copy exists.
        foreach (var f in _fields)
        {
            object? value = f.Value;
            if (f.RefNode >= 0)
            {
                var target = objects[f.RefNode];
                value = f.RefType == typeof(GameObject) ? target : f.RefType == typeof(Transform) ? target.Transform : target.GetComponent(f.RefType!);
            }
            f.Member.Set(components[f.Component], value);
        }
        return objects[0];
    }

    private sealed class Reader
    {
        private readonly string _file;
        private readonly ObjectBuilder _values;
        private readonly List<Node> _nodes = new();
        private readonly List<Type> _components = new();
        private readonly List<int> _componentNode = new();
        private readonly List<FieldStep> _fields = new();
        private readonly List<(int Field, int From, string Path)> _references = new();

        public Reader(string file, ObjectBuilder values)
        {
            _file = file;
            _values = values;
        }

        public bool Object(JsonElement entry, int parent)
        {
            if (entry.ValueKind != JsonValueKind.Object || entry.TryGetProperty("template", out _)) return false;
            var node = new Node { Parent = parent };
            int index = _nodes.Count;
            _nodes.Add(node);
            if (entry.TryGetProperty("name", out var name)) node.Name = name.GetString()!;
            if (entry.TryGetProperty("active", out var active)) node.Active = active.GetBoolean();
            if (entry.TryGetProperty("layer", out var layer)) node.Layer = Layers.NameToLayer(layer.GetString()!);
            if (entry.TryGetProperty("position", out var position)) node.Position = (Vector3)_values.ConvertValue(position, typeof(Vector3), _file, "position")!;
            if (entry.TryGetProperty("rotation", out var rotation)) node.Rotation = (Quaternion)_values.ConvertValue(rotation, typeof(Quaternion), _file, "rotation")!;
            if (entry.TryGetProperty("scale", out var scale)) node.Scale = (Vector3)_values.ConvertValue(scale, typeof(Vector3), _file, "scale")!;
            if (entry.TryGetProperty("components", out var components))
                foreach (var c in components.EnumerateArray())
                    if (!Component(c, index)) return false;
            if (entry.TryGetProperty("children", out var children))
                foreach (var child in children.EnumerateArray())
                    if (!Object(child, index)) return false;
            return true;
        }

        private bool Component(JsonElement entry, int node)
        {
            var type = ComponentTypes.Find(entry.GetProperty("type").GetString()!, out _);
            if (type is null) return false;
            int index = _components.Count;
            _components.Add(type);
            _componentNode.Add(node);
            foreach (var property in entry.EnumerateObject())
            {
                if (property.Name == "type") continue;
                var member = MemberSetter.Find(type, property.Name);
                if (member is null) return false;
                var value = property.Value;
                var memberType = member.MemberType;
                bool reference = memberType == typeof(GameObject) || typeof(Component).IsAssignableFrom(memberType)
                    || (memberType.IsInterface && value.ValueKind == JsonValueKind.Object && value.TryGetProperty("ref", out _));
                if (reference)
                {
                    if (value.ValueKind == JsonValueKind.Null)
                    {
                        _fields.Add(new FieldStep(index, member, null, -1, null));
                        continue;
                    }
                    var wanted = memberType;
                    if (value.TryGetProperty("component", out var componentName))
                        wanted = ComponentTypes.Find(componentName.GetString()!, out _) ?? memberType;
                    _references.Add((_fields.Count, 0, value.GetProperty("ref").GetString()!));
                    _fields.Add(new FieldStep(index, member, null, -1, wanted));
                    continue;
                }
                if (!IsPlain(memberType)) return false;
                _fields.Add(new FieldStep(index, member, _values.ConvertValue(value, memberType, _file, property.Name), -1, null));
            }
            return true;
        }

        /// <summary>Values that a copy may share with every other copy: immutable, or copied when set.</summary>
        private static bool IsPlain(Type type)
        {
            type = Nullable.GetUnderlyingType(type) ?? type;
            return type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(Template)
                || type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4)
                || type == typeof(Quaternion) || type == typeof(Color);
        }

        public TemplateRecipe? Finish()
        {
            var fields = _fields.ToArray();
            foreach (var (field, from, path) in _references)
            {
                int target = Find(from, path);
                if (target < 0) return null;
                fields[field] = fields[field] with { RefNode = target };
            }
            return new TemplateRecipe(_nodes.ToArray(), _components.ToArray(), _componentNode.ToArray(), fields);
        }

        /// <summary>The object a reference path names within the copy, as the transform's own look-up finds it (the first child of each name).</summary>
        private int Find(int root, string path)
        {
            if (path is "." or "") return root;
            int at = root;
            foreach (var part in path.Split('/'))
            {
                int next = -1;
                for (int n = at + 1; n < _nodes.Count; n++)
                    if (_nodes[n].Parent == at && _nodes[n].Name == part) { next = n; break; }
                if (next < 0) return -1;
                at = next;
            }
            return at;
        }
    }
}
