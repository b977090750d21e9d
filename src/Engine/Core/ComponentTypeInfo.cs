/*
 * Works out by reflection, once per component type, whether Update, LateUpdate and Start are
 * overridden, and caches the answer by type.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Inkguard.Engine.Core;

/// <summary>Which per-frame calls a component type overrides, so that only those are scheduled.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();

    public bool HasUpdate { get; }
    public bool HasLateUpdate { get; }
    public bool HasStart { get; }

    private ComponentTypeInfo(Type type)
    {
        HasUpdate = Overrides(type, nameof(Component.Update));
        HasLateUpdate = Overrides(type, nameof(Component.LateUpdate));
        HasStart = Overrides(type, nameof(Component.Start));
    }

    public static ComponentTypeInfo Of(Type type) => Cache.GetOrAdd(type, t => new ComponentTypeInfo(t));

    private static bool Overrides(Type type, string method)
    {
        var info = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // The base definition must be Component's own virtual, so a method that merely hides it
        // with new does not count. An override inherited from an intermediate class does, as its
        // declaring type is not Component.
        return info is not null && info.GetBaseDefinition().DeclaringType == typeof(Component) && info.DeclaringType != typeof(Component);
    }
}
