using System.Reflection;
using Inkguard.Engine.Core;

namespace Inkguard.Engine.Scenes;

/// <summary>
/// Component types by class name, for scene files. Every concrete component class of the game's
/// assemblies is known; two classes with one name are an error when that name is asked for.
/// </summary>
public static class ComponentTypes
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, List<Type>> ByName = new(StringComparer.Ordinal);
    private static readonly HashSet<Assembly> Scanned = new();

    /// <summary>Makes the component types of an assembly known (assemblies referenced by the program are found on their own).</summary>
    public static void RegisterAssembly(Assembly assembly)
    {
        lock (Gate) Scan(assembly);
    }

    public static Type? Find(string name, out string? ambiguity)
    {
        lock (Gate)
        {
            ambiguity = null;
            if (!ByName.ContainsKey(name)) ScanAll();
            if (!ByName.TryGetValue(name, out var types)) return null;
            if (types.Count > 1)
            {
                ambiguity = string.Join(", ", types.Select(t => t.FullName));
                return null;
            }
            return types[0];
        }
    }

    /// <summary>Every known component class name (for suggestions in errors).</summary>
    public static IReadOnlyList<string> Names
    {
        get
        {
            lock (Gate)
            {
                ScanAll();
                return ByName.Keys.Order(StringComparer.Ordinal).ToList();
            }
        }
    }

    private static void ScanAll()
    {
        foreach (var assembly in OurAssemblies.All()) Scan(assembly);
    }

    private static void Scan(Assembly assembly)
    {
        if (!Scanned.Add(assembly) || !OurAssemblies.IsOurs(assembly)) return;
        Type[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
        foreach (var type in types)
        {
            if (type.IsAbstract || type.IsGenericTypeDefinition || !typeof(Component).IsAssignableFrom(type) || type == typeof(Transform)) continue;
            if (type.GetConstructor(Type.EmptyTypes) is null) continue;
            if (!ByName.TryGetValue(type.Name, out var list)) ByName[type.Name] = list = new List<Type>();
            if (!list.Contains(type)) list.Add(type);
        }
    }
}
