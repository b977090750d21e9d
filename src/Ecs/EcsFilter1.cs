namespace Inkguard.Ecs;

/// <summary>A filter over the entities that carry T1. Get it from a world, or declare a field of this type in a system.</summary>
public class EcsFilter<T1> : EcsFilter
    where T1 : struct
{
    private readonly EcsPool<T1> _pool1;

    private protected EcsFilter(EcsWorld world) : base(world)
    {
        _pool1 = Include<T1>();
    }

    /// <summary>The T1 of the entity at <paramref name="index"/>, by reference.</summary>
    public ref T1 Get1(int index) => ref _pool1.GetById(IdAt(index));

    /// <summary>The same filter without the entities that carry X1.</summary>
    public sealed class Exclude<X1> : EcsFilter<T1> where X1 : struct
    {
        private Exclude(EcsWorld world) : base(world)
        {
            ExcludeType<X1>();
        }
    }

    /// <summary>The same filter without the entities that carry any of X1, X2.</summary>
    public sealed class Exclude<X1, X2> : EcsFilter<T1> where X1 : struct where X2 : struct
    {
        private Exclude(EcsWorld world) : base(world)
        {
            ExcludeType<X1>();
            ExcludeType<X2>();
        }
    }

    /// <summary>The same filter without the entities that carry any of X1, X2, X3.</summary>
    public sealed class Exclude<X1, X2, X3> : EcsFilter<T1> where X1 : struct where X2 : struct where X3 : struct
    {
        private Exclude(EcsWorld world) : base(world)
        {
            ExcludeType<X1>();
            ExcludeType<X2>();
            ExcludeType<X3>();
        }
    }
}
