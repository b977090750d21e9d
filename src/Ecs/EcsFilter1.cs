using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Inkguard.Ecs;

/// <summary>A filter over the entities that carry T1. Get it from a world, or declare a field of this type in a system.</summary>
public class EcsFilter<T1> : EcsFilter
    where T1 : struct
{
    private protected readonly EcsPool<T1> _pool1;
    private protected T1[] _dense1 = [];

    private protected EcsFilter(EcsWorld world) : base(world)
    {
        _pool1 = Include<T1>();
    }

    /// <summary>The T1 of the entity at <paramref name="index"/>, by reference.</summary>
    public ref T1 Get1(int index) =>
        ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_dense1), DenseIndexAt(index, 0));

    internal override void RefreshDenseArrays()
    {
        base.RefreshDenseArrays();
        _dense1 = _pool1.DenseArray;
    }

    /// <summary>
    /// Walks the filter like <c>foreach</c> (membership changes wait for the end), handing <paramref name="each"/> the
    /// entity and its components by reference. Faster than indexing: the arrays are read once, not per component.
    /// A member whose component was removed earlier in the walk is skipped.
    /// </summary>
    public void ForEach<TEach>(ref TEach each) where TEach : struct, IEcsEach<T1>
    {
        BeginWalk();
        try
        {
            Walk(ref each);
        }
        finally
        {
            EndWalk();
        }
    }

    // Kept apart from the try block above so that the JIT keeps the arrays in registers.
    private void Walk<TEach>(ref TEach each) where TEach : struct, IEcsEach<T1>
    {
        int count = _count;
        int stride = _stride;
        ref int indices = ref MemoryMarshal.GetArrayDataReference(_denseIndices);
        ref EcsEntity entities = ref MemoryMarshal.GetArrayDataReference(_entities);
        var pool1 = _pool1;
        var dense1 = pool1.DenseArray;
        var world = World;
        int resizes = world.PoolResizes;
        for (nint i = 0, row = 0; i < count; i++, row += stride)
        {
            nint at1 = (nint)(uint)Unsafe.Add(ref indices, row + 0);
            if (at1 == 0) continue; // removed earlier in this walk
            each.Invoke(in Unsafe.Add(ref entities, i), ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(dense1), at1));
            if (world.PoolResizes != resizes)
            {
                // The body added components and a pool grew: fetch the arrays again.
                dense1 = pool1.DenseArray;
                resizes = world.PoolResizes;
            }
        }
    }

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
