namespace Inkguard.Ecs;

/// <summary>Hands out a small process-wide number per component type; worlds index their pools by it.</summary>
internal static class EcsComponentTypes
{
    private static int _count;

    internal static int Next() => Interlocked.Increment(ref _count) - 1;
}

internal static class EcsComponentType<T> where T : struct
{
    internal static readonly int Id = EcsComponentTypes.Next();
}
