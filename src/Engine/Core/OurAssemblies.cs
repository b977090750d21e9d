using System.Reflection;

namespace Inkguard.Engine.Core;

/// <summary>
/// The program's own assemblies (their names start with "Inkguard"): those loaded, and those the
/// entry assembly references, directly or not, loaded here if need be. Lookups by name (component
/// types, layers) search them when a name is not known yet.
/// </summary>
internal static class OurAssemblies
{
    private const string Prefix = "Inkguard";

    public static bool IsOurs(Assembly assembly) =>
        !assembly.IsDynamic && (assembly.GetName().Name ?? "").StartsWith(Prefix, StringComparison.Ordinal);

    public static List<Assembly> All()
    {
        var result = new List<Assembly>();
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
            if (IsOurs(assembly)) result.Add(assembly);
        var entry = Assembly.GetEntryAssembly();
        if (entry is not null) AddReferences(entry, new HashSet<string>(StringComparer.Ordinal), result);
        return result;
    }

    private static void AddReferences(Assembly assembly, HashSet<string> seen, List<Assembly> result)
    {
        foreach (var reference in assembly.GetReferencedAssemblies())
        {
            if (reference.Name is null || !reference.Name.StartsWith(Prefix, StringComparison.Ordinal) || !seen.Add(reference.Name)) continue;
            try
            {
                var loaded = Assembly.Load(reference);
                if (!result.Contains(loaded)) result.Add(loaded);
                AddReferences(loaded, seen, result);
            }
            catch (FileNotFoundException) { }
        }
    }
}
