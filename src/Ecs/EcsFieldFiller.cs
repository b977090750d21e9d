using System.Collections.Concurrent;
using System.Reflection;

namespace Inkguard.Ecs;

/// <summary>
/// Fills fields by their type: a world field gets the world, a filter field gets the world's filter of exactly
/// that type (its include and exclude types as declared). Private fields of base classes count too.
/// </summary>
internal static class EcsFieldFiller
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> _fieldsByType = new();

    internal static void Fill(object target, EcsWorld world)
    {
        foreach (var field in _fieldsByType.GetOrAdd(target.GetType(), FindFields))
        {
            object value = field.FieldType == typeof(EcsWorld) ? world : world.GetFilter(field.FieldType);
            field.SetValue(target, value);
        }
    }

    private static FieldInfo[] FindFields(Type type)
    {
        var found = new List<FieldInfo>();
        for (var current = type; current is not null && current != typeof(object); current = current.BaseType)
        {
            foreach (var field in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var fieldType = field.FieldType;
                bool isFilter = typeof(EcsFilter).IsAssignableFrom(fieldType) && !fieldType.IsAbstract && !fieldType.ContainsGenericParameters;
                if (fieldType == typeof(EcsWorld) || isFilter) found.Add(field);
            }
        }
        return found.ToArray();
    }
}
