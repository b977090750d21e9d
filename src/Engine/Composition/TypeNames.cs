/*
 * Builds readable type names for messages, recursing into type arguments: Dictionary<string,
 * List<int>> gives "Dictionary<String, List<Int32>>".
 */
namespace Inkguard.Engine.Composition;

internal static class TypeNames
{
    /// <summary>A short readable name: "List&lt;IWindow&gt;" rather than "List`1".</summary>
    public static string Of(Type type)
    {
        if (!type.IsGenericType) return type.Name;
        var name = type.Name;
        int tick = name.IndexOf('`');
        // A non-generic type nested in a generic one gets here with no tick in its name.
        if (tick >= 0) name = name[..tick];
        return $"{name}<{string.Join(", ", type.GetGenericArguments().Select(Of))}>";
    }
}
