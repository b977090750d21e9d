using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Inkguard.Ecs;

/// <summary>A filter over the entities that carry T1, T2, T3, T4. Get it from a world, or declare a field of this type in a system.</summary>
public class EcsFilter<T1, T2, T3, T4> : EcsFilter<T1, T2, T3>
    where T1 : struct
    where T2 : struct
    where T3 : struct
    where T4 : struct
{
    private protected readonly EcsPool<T4> _pool4;
    private T4[] _dense4 = [];

    private protected EcsFilter(EcsWorld world) : base(world)
    {
        _pool4 = Include<T4>();
    }

    /// <summary>The T4 of the entity at <paramref name="index"/>, by reference.</summary>
    public ref T4 Get4(int index) =>
        ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_dense4), DenseIndexAt(index, 3));

    internal override void RefreshDenseArrays()
    {
        base.RefreshDenseArrays();
        _dense4 = _pool4.DenseArray;
    }

    /// <summary>The same filter without the entities that carry X1.</summary>
    public new sealed class Exclude<X1> : EcsFilter<T1, T2, T3, T4> where X1 : struct
    {
        private Exclude(EcsWorld world) : base(world)
        {
            ExcludeType<X1>();
        }
    }

    /// <summary>The same filter without the entities that carry any of X1, X2.</summary>
    public new sealed class Exclude<X1, X2> : EcsFilter<T1, T2, T3, T4> where X1 : struct where X2 : struct
    {
        private Exclude(EcsWorld world) : base(world)
        {
            ExcludeType<X1>();
            ExcludeType<X2>();
        }
    }

    /// <summary>The same filter without the entities that carry any of X1, X2, X3.</summary>
    public new sealed class Exclude<X1, X2, X3> : EcsFilter<T1, T2, T3, T4> where X1 : struct where X2 : struct where X3 : struct
    {
        private Exclude(EcsWorld world) : base(world)
        {
            ExcludeType<X1>();
            ExcludeType<X2>();
            ExcludeType<X3>();
        }
    }
}
