/*
 * Finds by reflection which members of a type a content file may set, and reads or writes them on
 * a given object. Find and Names share one cache of member tables, which Collect fills per type on
 * first use. An entry wraps either a field or a property, so callers need only MemberType, Get and
 * Set.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Inkguard.Engine.Scenes;

/// <summary>A field or settable property that content files may set.</summary>
internal sealed class MemberSetter
{
    private static readonly ConcurrentDictionary<Type, Dictionary<string, MemberSetter>> Cache = new();

    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    private MemberSetter(FieldInfo field) { _field = field; MemberType = field.FieldType; Name = field.Name; }
    private MemberSetter(PropertyInfo property) { _property = property; MemberType = property.PropertyType; Name = property.Name; }

    public Type MemberType { get; }
    public string Name { get; }

    public void Set(object target, object? value)
    {
        if (_field is not null) _field.SetValue(target, value);
        else _property!.SetValue(target, value);
    }

    public object? Get(object target) => _field is not null ? _field.GetValue(target) : _property!.GetValue(target);

    /// <summary>The member a JSON name sets: the same name in any case, or the name with a leading underscore.</summary>
    public static MemberSetter? Find(Type type, string jsonName)
    {
        // The plain name wins over the underscored one: for "speed", a member speed or Speed is
        // taken before _speed.
        var members = Cache.GetOrAdd(type, Collect);
        if (members.TryGetValue(jsonName, out var m)) return m;
        return members.TryGetValue("_" + jsonName, out m) ? m : null;
    }

    public static IEnumerable<string> Names(Type type) => Cache.GetOrAdd(type, Collect).Values.Select(m => m.Name).Distinct();

    private static Dictionary<string, MemberSetter> Collect(Type type)
    {
        // Names that differ only in case share one slot and TryAdd keeps the first, so a derived
        // type's member wins over a base one, and a field over a property of the same type.
        var result = new Dictionary<string, MemberSetter>(StringComparer.OrdinalIgnoreCase);
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            // DeclaredOnly goes with the climb through BaseType: reflection on a derived type does
            // not return the private fields of its bases.
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var f in t.GetFields(flags))
            {
                if (f.IsInitOnly || f.IsLiteral) continue;
                bool serializable = f.IsPublic || f.GetCustomAttribute<SerializeFieldAttribute>() is not null;
                if (serializable) result.TryAdd(f.Name, new MemberSetter(f));
            }
            foreach (var p in t.GetProperties(flags))
            {
                if (p.GetIndexParameters().Length > 0 || p.SetMethod is not { IsPublic: true } || p.GetMethod is not { IsPublic: true }) continue;
                result.TryAdd(p.Name, new MemberSetter(p));
            }
        }
        return result;
    }
}
