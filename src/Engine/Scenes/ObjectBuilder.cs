/*
 * Turns parsed JSON into game objects with components, for whole scenes and for template
 * instances, in two passes. The first walks the entries through BuildObject and
 * ApplyObjectMembers, sets names, layers and transforms at once, and queues component fields in
 * _pending. The second, ResolvePending, converts the queued values and sets them. A queued field
 * carries its Scope, which decides where its references are looked up and which file an error
 * names. Problems found in the content are reported as ContentException with a path such as
 * objects[2].components[0].speed.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Inkguard.Engine.Core;

namespace Inkguard.Engine.Scenes;

/// <summary>
/// Builds scene objects from scene and template files. Objects and components are made first
/// (held: no lifecycle calls), then every field is set, so references may point forward;
/// the caller releases the roots afterwards.
/// </summary>
internal sealed class ObjectBuilder
{
    /// <summary>
    /// Compared with exact case, unlike component fields, so "Name" is refused. A new key must be
    /// added here and also read in BuildObject or ApplyObjectMembers.
    /// </summary>
    private static readonly HashSet<string> ObjectKeys = new(StringComparer.Ordinal)
    {
        "name", "active", "layer", "position", "rotation", "scale", "components", "children", "template",
    };

    private readonly ContentLibrary _library;
    /// <summary>
    /// Component fields met in the first pass, in file order. Nested templates add to the same
    /// list, so their fields are resolved together with those of the scene or outer template.
    /// </summary>
    private readonly List<PendingField> _pending = new();
    private readonly List<GameObject> _toRelease = new();
    /// <summary>
    /// Names of the templates being filled right now, innermost on top.
    /// </summary>
    private readonly Stack<string> _templateChain = new();

    /// <summary>
    /// Value is a view into its JsonDocument, so unless it was cloned the document must not be
    /// disposed before ResolvePending has run.
    /// </summary>
    private readonly record struct PendingField(object Target, MemberSetter Member, JsonElement Value, Scope Scope, string Path);

    /// <summary>Where references are looked up: the scene's roots, or one template instance's root.</summary>
    private sealed record Scope(string File, Scene Scene, GameObject? Root);

    public ObjectBuilder(ContentLibrary library) => _library = library;

    /// <summary>Builds a whole scene file's objects into <paramref name="scene"/> (held until the scene manager releases them).</summary>
    public void BuildScene(Scene scene, string file, JsonElement document)
    {
        if (document.ValueKind != JsonValueKind.Object) throw new ContentException(file, "", "a scene file holds an object with an \"objects\" list");
        // A null Root makes reference paths start at the scene's root objects.
        var scope = new Scope(file, scene, null);
        foreach (var property in document.EnumerateObject())
            if (property.Name != "objects")
                throw new ContentException(file, property.Name, $"unknown member \"{ContentJson.Shown(property.Name)}\" (a scene file has only \"objects\"){ClosestName.Hint(property.Name, ["objects"])}");
        if (document.TryGetProperty("objects", out var objects))
        {
            RequireKind(objects, JsonValueKind.Array, scope, "objects", "a list of objects");
            int i = 0;
            foreach (var entry in objects.EnumerateArray())
            {
                BuildObject(entry, null, scope, $"objects[{i}]");
                i++;
            }
        }
        ResolvePending();
    }

    /// <summary>Builds a template instance under <paramref name="parent"/>; the root stays held for the caller to place and release.</summary>
    public GameObject BuildTemplate(Template template, Scene scene, Transform? parent)
    {
        // Held even when a parent is given, unlike a nested instance, because the caller still has
        // to place it.
        var root = BuildTemplateInstance(template, scene, parent, hold: true, template.File, "");
        try
        {
            ResolvePending();
        }
        catch
        {
            // The objects already exist when a field value proves bad, so the instance is removed
            // before the error goes on to the caller.
            root.DestroyNow();
            throw;
        }
        return root;
    }

    /// <param name="file">The file that names the template here, and <paramref name="path"/> where (for errors).</param>
    private GameObject BuildTemplateInstance(Template template, Scene scene, Transform? parent, bool hold, string file, string path)
    {
        // Without this check such a template would recurse without end. A stack enumerates from
        // the top, so Reverse puts the outermost first: when A holds B and B holds A, the message
        // reads A > B > A.
        if (_templateChain.Contains(template.Name))
            throw new ContentException(file, path, $"template \"{template.Name}\" contains itself ({string.Join(" > ", _templateChain.Reverse())} > {template.Name})");
        _templateChain.Push(template.Name);
        try
        {
            var go = scene.CreateHeld("", parent, hold);
            // The scope names the template's own file and root, so references written in the
            // template are looked up from this instance's root, not from the scene.
            var scope = new Scope(template.File, scene, go);
            FillObject(go, template.Root, scope, "");
            return go;
        }
        finally
        {
            // Popped as soon as the instance is filled, so the same template may appear again
            // beside it without counting as a cycle.
            _templateChain.Pop();
        }
    }

    private GameObject BuildObject(JsonElement entry, Transform? parent, Scope scope, string path)
    {
        RequireKind(entry, JsonValueKind.Object, scope, path, "an object");
        GameObject go;
        if (entry.TryGetProperty("template", out var templateName))
        {
            RequireKind(templateName, JsonValueKind.String, scope, $"{path}.template", "a template name");
            var template = FindTemplate(templateName.GetString()!, scope, $"{path}.template");
            // Only a root is held. The path is that of the "template" member, so a cycle is
            // reported where this file names the template.
            go = BuildTemplateInstance(template, scope.Scene, parent, hold: parent is null, scope.File, $"{path}.template");
            // Runs after the template's own members, so a name, layer or position given here
            // overrides them, while components and children come on top of the template's. The
            // outer scope is used: references in this entry are looked up where the entry stands,
            // not inside the template. Leaving out the name keeps the template's.
            ApplyObjectMembers(go, entry, scope, path, requireName: false);
        }
        else
        {
            go = scope.Scene.CreateHeld("", parent, hold: parent is null);
            FillObject(go, entry, scope, path);
        }
        return go;
    }

    /// <summary>
    /// Serves plain entries and template roots; both must carry a name, unlike an entry that
    /// overlays a template.
    /// </summary>
    private void FillObject(GameObject go, JsonElement entry, Scope scope, string path)
    {
        RequireKind(entry, JsonValueKind.Object, scope, path, "an object");
        ApplyObjectMembers(go, entry, scope, path, requireName: true);
    }

    /// <summary>
    /// Optional keys that are absent are left alone, so they keep the new object's defaults or what
    /// a template set. Children are built recursively with this object's transform as parent.
    /// </summary>
    private void ApplyObjectMembers(GameObject go, JsonElement entry, Scope scope, string path, bool requireName)
    {
        string P(string member) => path.Length == 0 ? member : $"{path}.{member}";
        foreach (var property in entry.EnumerateObject())
            if (!ObjectKeys.Contains(property.Name))
                throw new ContentException(scope.File, P(property.Name),
                    $"unknown member \"{ContentJson.Shown(property.Name)}\" of an object{ClosestName.Hint(property.Name, ObjectKeys)} (an object has {string.Join(", ", ObjectKeys)})");

        if (entry.TryGetProperty("name", out var name))
        {
            RequireKind(name, JsonValueKind.String, scope, P("name"), "a string");
            go.Name = name.GetString()!;
        }
        else if (requireName) throw new ContentException(scope.File, P("name"), "every object needs a name");

        if (entry.TryGetProperty("active", out var active))
        {
            if (active.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Expected(scope, P("active"), "true or false", active);
            go.SetActive(active.GetBoolean());
        }
        if (entry.TryGetProperty("layer", out var layer))
        {
            RequireKind(layer, JsonValueKind.String, scope, P("layer"), "a layer name");
            int n = Layers.NameToLayer(layer.GetString()!);
            if (n < 0)
            {
                var names = Enumerable.Range(0, 32).Select(Layers.LayerToName).Where(x => x.Length > 0).ToList();
                throw new ContentException(scope.File, P("layer"),
                    $"no layer named \"{ContentJson.Shown(layer.GetString()!)}\"{ClosestName.Hint(layer.GetString()!, names)} (layers: {string.Join(", ", names)})");
            }
            go.Layer = n;
        }
        var t = go.Transform;
        // These three convert at once instead of being queued, since vectors and rotations hold no
        // references.
        if (entry.TryGetProperty("position", out var position)) t.LocalPosition = (Vector3)Convert(position, typeof(Vector3), scope, P("position"))!;
        if (entry.TryGetProperty("rotation", out var rotation)) t.LocalRotation = (Quaternion)Convert(rotation, typeof(Quaternion), scope, P("rotation"))!;
        if (entry.TryGetProperty("scale", out var scale)) t.LocalScale = (Vector3)Convert(scale, typeof(Vector3), scope, P("scale"))!;

        if (entry.TryGetProperty("components", out var components))
        {
            RequireKind(components, JsonValueKind.Array, scope, P("components"), "a list of components");
            int i = 0;
            foreach (var c in components.EnumerateArray()) AddComponent(go, c, scope, $"{P("components")}[{i++}]");
        }
        if (entry.TryGetProperty("children", out var children))
        {
            RequireKind(children, JsonValueKind.Array, scope, P("children"), "a list of objects");
            int i = 0;
            foreach (var c in children.EnumerateArray()) BuildObject(c, t, scope, $"{P("children")}[{i++}]");
        }
    }

    /// <summary>
    /// Creates the component and attaches it, but only queues its fields. Type and field names are
    /// checked now, while bad values show up later in ResolvePending.
    /// </summary>
    private void AddComponent(GameObject go, JsonElement entry, Scope scope, string path)
    {
        RequireKind(entry, JsonValueKind.Object, scope, path, "a component");
        if (!entry.TryGetProperty("type", out var typeName))
            throw new ContentException(scope.File, $"{path}.type", "every component needs a \"type\" (its class name)");
        RequireKind(typeName, JsonValueKind.String, scope, $"{path}.type", "a component type name");
        var type = ComponentType(typeName.GetString()!, scope, $"{path}.type");

        // The type needs a public parameterless constructor, which runs before any field from the
        // file is set.
        var component = (Component)Activator.CreateInstance(type)!;
        foreach (var property in entry.EnumerateObject())
        {
            if (property.Name == "type") continue;
            var member = MemberSetter.Find(type, property.Name) ?? throw NoField(type, property.Name, scope, $"{path}.{property.Name}");
            // A field given twice is queued twice, and the later value wins because the list is
            // worked through in order.
            _pending.Add(new PendingField(component, member, property.Value, scope, $"{path}.{property.Name}"));
        }
        go.AddComponent(component);
    }

    /// <summary>
    /// Runs at the end of BuildScene and BuildTemplate. Code called from the loop, property setters
    /// included, must not queue more fields, as a List throws when it changes during enumeration.
    /// </summary>
    private void ResolvePending()
    {
        // Fields are set once every object of this build exists, so references may point forward.
        foreach (var f in _pending)
        {
            object? value = Convert(f.Value, f.Member.MemberType, f.Scope, f.Path);
            Set(f.Member, f.Target, value, f.Scope, f.Path);
        }
        _pending.Clear();
    }

    /// <summary>
    /// Turns a refused value into an error with file and path. Reflection wraps what a property
    /// setter throws in TargetInvocationException, so the inner message is shown when there is one.
    /// Other exception types pass through.
    /// </summary>
    private static void Set(MemberSetter member, object target, object? value, Scope scope, string path)
    {
        try { member.Set(target, value); }
        catch (Exception e) when (e is ArgumentException or System.Reflection.TargetInvocationException)
        {
            throw new ContentException(scope.File, path, $"cannot set {member.Name}: {(e.InnerException ?? e).Message}", e);
        }
    }

    private Template FindTemplate(string name, Scope scope, string path) =>
        _library.FindTemplate(name)
        ?? throw Bad(scope, path, $"no template named \"{ContentJson.Shown(name)}\"{ClosestName.Hint(name, _library.TemplateNames)} (templates are the files in {_library.TemplatesDisplayPath})");

    private static Type ComponentType(string name, Scope scope, string path)
    {
        var type = ComponentTypes.Find(name, out var ambiguity);
        if (ambiguity is not null) throw Bad(scope, path, $"\"{ContentJson.Shown(name)}\" names several component types: {ambiguity}");
        return type ?? throw Bad(scope, path, $"unknown component type \"{ContentJson.Shown(name)}\"{ClosestName.Hint(name, ComponentTypes.Names)}");
    }

    /// <summary>
    /// Returns the error for the caller to throw. The known fields are listed as files spell them,
    /// through Lower.
    /// </summary>
    private static ContentException NoField(Type type, string name, Scope scope, string path)
    {
        var names = MemberSetter.Names(type).OrderBy(n => n, StringComparer.Ordinal).Select(Lower).ToList();
        return Bad(scope, path, $"{type.Name} has no field \"{ContentJson.Shown(name)}\"{ClosestName.Hint(name, names)} (it has: {string.Join(", ", names)})");
    }

    // Fields are written in files as their name with a small first letter and no underscore.
    private static string Lower(string member)
    {
        // Gives maxSpeed for _maxSpeed and speed for Speed, spellings that MemberSetter.Find
        // accepts back. A name made only of underscores is returned unchanged, as nothing would be
        // left of it.
        var name = member.TrimStart('_');
        return name.Length == 0 ? member : char.ToLowerInvariant(name[0]) + name[1..];
    }

    // ---- values ----

    /// <summary>A value that is no reference to an object, as a field of <paramref name="type"/> takes it from a file.</summary>
    internal object? ConvertValue(JsonElement value, Type type, string file, string path) =>
        Convert(value, type, new Scope(file, null!, null), path);

    /// <summary>
    /// Picks the reading by the target type first, and comes back here through List and Record for
    /// nested values. The order of the tests matters: Vector3 and Quaternion must come before the
    /// general Record case, which expects a JSON object. A scope made by ConvertValue has no scene,
    /// so values read that way must not need an object lookup.
    /// </summary>
    private object? Convert(JsonElement value, Type type, Scope scope, string path)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying is not null)
        {
            // For float?, null gives an empty value and 2.5 goes on as a plain float. A plain
            // float refuses null, in Number.
            if (value.ValueKind == JsonValueKind.Null) return null;
            type = underlying;
        }

        if (type == typeof(float)) return (float)Number(value, scope, path);
        if (type == typeof(double)) return Number(value, scope, path);
        if (type == typeof(int)) return Integer(value, scope, path, int.MinValue, int.MaxValue);
        // Integer reads only 32-bit values, so a long field refuses 3000000000 too.
        if (type == typeof(long)) return (long)Integer(value, scope, path, int.MinValue, int.MaxValue);
        if (type == typeof(bool))
        {
            if (value.ValueKind is JsonValueKind.True or JsonValueKind.False) return value.GetBoolean();
            throw Expected(scope, path, "true or false", value);
        }
        if (type == typeof(string))
        {
            if (value.ValueKind == JsonValueKind.Null) return null;
            RequireKind(value, JsonValueKind.String, scope, path, "a string");
            return value.GetString();
        }
        if (type.IsEnum) return EnumValue(value, type, scope, path);
        if (type == typeof(Vector2)) { var v = Floats(value, 2, 2, scope, path); return new Vector2(v[0], v[1]); }
        if (type == typeof(Vector3)) { var v = Floats(value, 3, 3, scope, path); return new Vector3(v[0], v[1], v[2]); }
        if (type == typeof(Vector4)) { var v = Floats(value, 4, 4, scope, path); return new Vector4(v[0], v[1], v[2], v[3]); }
        if (type == typeof(Quaternion))
        {
            var v = Floats(value, 3, 4, scope, path);
            // Three numbers are taken as Euler angles, four as x, y, z, w, normalised to unit
            // length.
            return v.Length == 3 ? MathEx.Euler(v[0], v[1], v[2]) : Quaternion.Normalize(new Quaternion(v[0], v[1], v[2], v[3]));
        }
        if (type == typeof(Color)) return ColorValue(value, scope, path);
        if (type == typeof(Template))
        {
            if (value.ValueKind == JsonValueKind.Null) return null;
            RequireKind(value, JsonValueKind.String, scope, path, "a template name");
            return FindTemplate(value.GetString()!, scope, path);
        }
        // An interface field counts as a reference only when the value is an object with "ref".
        // Null for an interface is handled further down, and other values end in the error at the
        // bottom.
        if (type == typeof(GameObject) || typeof(Component).IsAssignableFrom(type) || (type.IsInterface && value.ValueKind == JsonValueKind.Object && value.TryGetProperty("ref", out _)))
            return Reference(value, type, scope, path);
        // List demands a JSON array, so arrays and List<T> refuse null; [] gives an empty one.
        if (type.IsArray)
        {
            var items = List(value, type.GetElementType()!, scope, path);
            var array = Array.CreateInstance(type.GetElementType()!, items.Count);
            for (int i = 0; i < items.Count; i++) array.SetValue(items[i], i);
            return array;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var items = List(value, type.GetGenericArguments()[0], scope, path);
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in items) list.Add(item);
            return list;
        }
        if (value.ValueKind == JsonValueKind.Null && !type.IsValueType) return null;
        if (value.ValueKind == JsonValueKind.Object && (type.IsValueType || type.GetConstructor(Type.EmptyTypes) is not null))
            return Record(value, type, scope, path);
        throw Bad(scope, path, $"a value of type {type.Name} cannot come from a file (found {ContentJson.Describe(value)})");
    }

    /// <summary>
    /// Nested fields are set at once instead of being queued, because in the second pass the
    /// objects they may refer to already exist. Members the file leaves out keep what the
    /// constructor gave them.
    /// </summary>
    private object Record(JsonElement value, Type type, Scope scope, string path)
    {
        // Kept as object so that a struct stays in one box: reflection writes into that box, where
        // a typed local would be copied at each call.
        object target = Activator.CreateInstance(type)!;
        foreach (var property in value.EnumerateObject())
        {
            var member = MemberSetter.Find(type, property.Name) ?? throw NoField(type, property.Name, scope, $"{path}.{property.Name}");
            Set(member, target, Convert(property.Value, member.MemberType, scope, $"{path}.{property.Name}"), scope, $"{path}.{property.Name}");
        }
        return target;
    }

    private List<object?> List(JsonElement value, Type elementType, Scope scope, string path)
    {
        RequireKind(value, JsonValueKind.Array, scope, path, "a list");
        var items = new List<object?>();
        int i = 0;
        foreach (var item in value.EnumerateArray()) items.Add(Convert(item, elementType, scope, $"{path}[{i++}]"));
        return items;
    }

    /// <summary>
    /// Resolves a path to what the field's type asks for: the object, its transform, or a component
    /// on it. Null gives an empty reference.
    /// </summary>
    private object? Reference(JsonElement value, Type type, Scope scope, string path)
    {
        if (value.ValueKind == JsonValueKind.Null) return null;
        if (value.ValueKind != JsonValueKind.Object || !value.TryGetProperty("ref", out var refPath) || refPath.ValueKind != JsonValueKind.String)
            throw Expected(scope, path, "a reference { \"ref\": \"Path/To/Object\" }", value);
        foreach (var member in value.EnumerateObject())
            if (member.Name is not ("ref" or "component"))
                throw Bad(scope, $"{path}.{member.Name}", $"unknown member \"{ContentJson.Shown(member.Name)}\" of a reference{ClosestName.Hint(member.Name, ["ref", "component"])} (a reference has ref and component)");
        string target = refPath.GetString()!;
        var go = FindObject(scope, target) ?? throw Bad(scope, path, $"no object at \"{ContentJson.Shown(target)}\"{NearestObject(scope, target)}");
        if (type == typeof(GameObject)) return go;
        if (type == typeof(Transform)) return go.Transform;

        // Without "component" the field's own type is searched for. Naming one narrows the search,
        // for instance to one implementation of an interface, and it must be assignable to the
        // field or Set would fail later.
        Type wanted = type;
        if (value.TryGetProperty("component", out var componentName))
        {
            RequireKind(componentName, JsonValueKind.String, scope, $"{path}.component", "a component type name");
            var named = ComponentType(componentName.GetString()!, scope, $"{path}.component");
            if (!type.IsAssignableFrom(named)) throw Bad(scope, $"{path}.component", $"{named.Name} is not a {type.Name}");
            wanted = named;
        }
        var component = go.GetComponent(wanted)
            ?? throw Bad(scope, path, $"\"{ContentJson.Shown(target)}\" has no {wanted.Name} (it has: {string.Join(", ", go.Components.Where(c => c is not Transform).Select(c => c.GetType().Name))})");
        return component;
    }

    /// <summary>
    /// Inside a template, "." or an empty path means the instance's root, and other paths start
    /// below it without naming it. In a scene the first step names a root: "Door/Frame/Lock" looks
    /// for "Frame/Lock" under the root Door.
    /// </summary>
    private static GameObject? FindObject(Scope scope, string path)
    {
        if (scope.Root is not null)
        {
            if (path is "." or "") return scope.Root;
            return scope.Root.Transform.Find(path)?.GameObject;
        }
        var parts = path.Split('/', 2);
        foreach (var root in scope.Scene.RootList)
        {
            if (root.GameObject.Name != parts[0]) continue;
            if (parts.Length == 1) return root.GameObject;
            var found = root.Find(parts[1]);
            // Root names may repeat: when the rest of the path is not found under one Door, the
            // next root of that name is tried. A path of one step takes the first match.
            if (found is not null) return found.GameObject;
        }
        return null;
    }

    /// <summary>" (did you mean …?)" for a reference path whose last step names no child there.</summary>
    private static string NearestObject(Scope scope, string path)
    {
        // For "Door/Frame/Lok" the children of "Door/Frame" are compared with "Lok", and a close
        // name Lock is offered as "Door/Frame/Lock".
        int slash = path.LastIndexOf('/');
        IEnumerable<string> siblings;
        if (slash < 0)
            siblings = scope.Root is not null
                ? Children(scope.Root.Transform)
                : scope.Scene.RootList.Select(r => r.GameObject.Name);
        else
        {
            var parent = FindObject(scope, path[..slash]);
            if (parent is null) return "";
            siblings = Children(parent.Transform);
        }
        var name = ClosestName.Find(path[(slash + 1)..], siblings);
        return name is null ? "" : $" (did you mean \"{(slash < 0 ? "" : path[..(slash + 1)])}{name}\"?)";
    }

    private static IEnumerable<string> Children(Transform t)
    {
        for (int i = 0; i < t.ChildCount; i++) yield return t.GetChild(i).GameObject.Name;
    }

    /// <summary>
    /// Accepts a JSON number or a name in any case. Enum.TryParse would also read digits in a
    /// string, so "3" is ruled out first. It reads comma lists too, which lets a flags field take
    /// several names in one string.
    /// </summary>
    private static object EnumValue(JsonElement value, Type type, Scope scope, string path)
    {
        var names = Enum.GetNames(type);
        object? parsed = null;
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int n)) parsed = Enum.ToObject(type, n);
        else if (value.ValueKind == JsonValueKind.String && !int.TryParse(value.GetString(), out _)
                 && Enum.TryParse(type, value.GetString(), ignoreCase: true, out var named))
            parsed = named;
        // Only values the enumeration defines (or, for flags, a mix of its flags): code switches on them.
        if (parsed is not null && IsDefined(type, parsed)) return parsed;
        string hint = value.ValueKind == JsonValueKind.String ? ClosestName.Hint(value.GetString()!, names) : "";
        throw Bad(scope, path, $"expected one of {string.Join(", ", names)}, found {ContentJson.Describe(value)}{hint}");
    }

    /// <summary>
    /// A flags value passes when it has no bit outside the defined ones. With flags 1, 2 and 4, all
    /// is 7: 5 passes, 8 leaves a bit over and fails, and 0 passes even without a member for it.
    /// </summary>
    private static bool IsDefined(Type type, object value)
    {
        if (Enum.IsDefined(type, value)) return true;
        if (!type.IsDefined(typeof(FlagsAttribute), inherit: false)) return false;
        ulong all = 0;
        foreach (var v in Enum.GetValuesAsUnderlyingType(type)) all |= System.Convert.ToUInt64(v, CultureInfo.InvariantCulture);
        ulong bits = System.Convert.ToUInt64(System.Convert.ChangeType(value, Enum.GetUnderlyingType(type), CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
        return (bits & ~all) == 0;
    }

    /// <summary>
    /// Takes a hex string or a list of numbers. Without a fourth number alpha is 1, so [1, 0, 0]
    /// becomes (1, 0, 0, 1).
    /// </summary>
    private static Color ColorValue(JsonElement value, Scope scope, string path)
    {
        if (value.ValueKind == JsonValueKind.String)
        {
            if (Color.TryParseHex(value.GetString()!, out var c)) return c;
            throw Expected(scope, path, "a colour \"#RRGGBB\" or \"#RRGGBBAA\"", value);
        }
        var v = Floats(value, 3, 4, scope, path);
        return new Color(v[0], v[1], v[2], v.Length == 4 ? v[3] : 1f);
    }

    /// <summary>Numbers in files stay within this size, so that sizes, speeds and positions made of them stay usable.</summary>
    public const double MaxMagnitude = 1_000_000;

    private static double Number(JsonElement value, Scope scope, string path)
    {
        if (value.ValueKind != JsonValueKind.Number) throw Expected(scope, path, "a number", value);
        if (ContentJson.TryGetBoundedNumber(value, out double d)) return d;
        throw Expected(scope, path, "a number from -1000000 to 1000000", value);
    }

    /// <summary>
    /// TryGetInt32 fails on fractions and on values beyond 32 bits, so 1.5 is refused rather than
    /// rounded.
    /// </summary>
    private static int Integer(JsonElement value, Scope scope, string path, int min, int max)
    {
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int n) && n >= min && n <= max) return n;
        throw Expected(scope, path, "a whole number", value);
    }

    /// <summary>
    /// The length is checked before reading, so callers may index the first min numbers without a
    /// test. Those that allow a range look at Length to see whether the optional last one is there.
    /// </summary>
    private static float[] Floats(JsonElement value, int min, int max, Scope scope, string path)
    {
        string expected = min == max ? $"a list of {min} numbers" : $"a list of {min} to {max} numbers";
        if (value.ValueKind != JsonValueKind.Array) throw Expected(scope, path, expected, value);
        int length = value.GetArrayLength();
        if (length < min || length > max) throw Bad(scope, path, $"expected {expected}, found {length}");
        var result = new float[length];
        int i = 0;
        foreach (var item in value.EnumerateArray())
        {
            result[i] = (float)Number(item, scope, $"{path}[{i}]");
            i++;
        }
        return result;
    }

    private static void RequireKind(JsonElement value, JsonValueKind kind, Scope scope, string path, string what)
    {
        if (value.ValueKind != kind) throw Expected(scope, path, what, value);
    }

    private static ContentException Expected(Scope scope, string path, string what, JsonElement found) =>
        Bad(scope, path, $"expected {what}, found {ContentJson.Describe(found)}");

    private static ContentException Bad(Scope scope, string path, string problem) => new(scope.File, path, problem);
}
