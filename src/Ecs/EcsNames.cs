namespace Inkguard.Ecs;

/// <summary>Readable type names for error messages: "EcsFilter&lt;Health&gt;.Exclude&lt;Dead&gt;" rather than "Exclude`1".</summary>
internal static class EcsNames
{
    internal static string Of(Type type)
    {
        var args = type.IsGenericType ? type.GetGenericArguments() : [];
        int outerCount = 0;
        var prefix = "";
        if (type.IsNested && type.DeclaringType is { } outer)
        {
            if (outer.IsGenericTypeDefinition)
            {
                // A nested type of a generic type carries its outer type's arguments first.
                outerCount = outer.GetGenericArguments().Length;
                outer = outer.MakeGenericType(args[..outerCount]);
            }
            prefix = Of(outer) + ".";
        }
        var name = type.Name;
        int tick = name.IndexOf('`', StringComparison.Ordinal);
        if (tick >= 0) name = name[..tick];
        var own = args[outerCount..];
        return own.Length == 0 ? prefix + name : prefix + name + "<" + string.Join(", ", own.Select(Of)) + ">";
    }
}
