using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Inkguard.Ecs;

/// <summary>A filter over the entities that carry T1, T2. Get it from a world, or declare a field of this type in a system.</summary>
public class EcsFilter<T1, T2> : EcsFilter<T1>
    where T1 : struct
    where T2 : struct
{
    private protected readonly EcsPool<T2> _pool2;
    private protected T2[] _dense2 = [];

    private protected EcsFilter(EcsWorld world) : base(world)
    {
        _pool2 = Include<T2>();
    }

    /// <summary>The T2 of the entity at <paramref name="index"/>, by reference.</summary>
    public ref T2 Get2(int index) =>
        ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_dense2), DenseIndexAt(index, 1));

    /// <summary>
    /// Walks the filter's members like the plain walk (membership changes wait for the end). It yields rows that
    /// stand for the member's index (a row converts to <c>int</c>) and carry where its components were when the
    /// step began, so <see cref="Get1(Row)"/> and <see cref="Get2(Row)"/> need no look-up in the filter.
    /// </summary>
    public new Enumerator GetEnumerator() => new(this);

    /// <summary>The T1 of the member <paramref name="row"/> stands for, by reference.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ref T1 Get1(Row row)
    {
        // The row's place holds while nothing in the filter changed since the step began; otherwise look it up.
        int at = row.At1;
        if (row.Version == _version && at != 0) return ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(row.Dense1), (nint)(uint)at);
        return ref _dense1[DenseIndexAt(row.Index, 0)];
    }

    /// <summary>The T2 of the member <paramref name="row"/> stands for, by reference.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ref T2 Get2(Row row)
    {
        int at = row.At2;
        if (row.Version == _version && at != 0) return ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(row.Dense2), (nint)(uint)at);
        return ref _dense2[DenseIndexAt(row.Index, 1)];
    }

    internal override void RefreshDenseArrays()
    {
        base.RefreshDenseArrays();
        _dense2 = _pool2.DenseArray;
    }

    /// <summary>
    /// Walks the filter like <c>foreach</c> (membership changes wait for the end), handing <paramref name="each"/> the
    /// entity and its components by reference. Faster than indexing: the arrays are read once, not per component.
    /// A member whose component was removed earlier in the walk is skipped.
    /// </summary>
    public new void ForEach<TEach>(ref TEach each) where TEach : struct, IEcsEach<T1, T2>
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
    private void Walk<TEach>(ref TEach each) where TEach : struct, IEcsEach<T1, T2>
    {
        int count = _count;
        nint stride = _stride;
        ref int indices = ref MemoryMarshal.GetArrayDataReference(_denseIndices);
        ref EcsEntity entities = ref MemoryMarshal.GetArrayDataReference(_entities);
        ref T1 dense1 = ref MemoryMarshal.GetArrayDataReference(_dense1);
        ref T2 dense2 = ref MemoryMarshal.GetArrayDataReference(_dense2);
        long version = _version;
        for (nint i = 0, row = 0; i < count; i++, row += stride)
        {
            if (_version != version)
            {
                // The body changed the filter (a pool grew, a component moved or went): fetch the arrays again.
                dense1 = ref MemoryMarshal.GetArrayDataReference(_dense1);
                dense2 = ref MemoryMarshal.GetArrayDataReference(_dense2);
                version = _version;
            }
            nint at1 = (nint)(uint)Unsafe.Add(ref indices, row + 0);
            nint at2 = (nint)(uint)Unsafe.Add(ref indices, row + 1);
            if (at1 == 0 || at2 == 0) continue; // removed earlier in this walk
            each.Invoke(in Unsafe.Add(ref entities, i), ref Unsafe.Add(ref dense1, at1), ref Unsafe.Add(ref dense2, at2));
        }
    }

    /// <summary>A member met during a walk: it converts to the member's index and carries where its components were.</summary>
    public new readonly struct Row
    {
        internal readonly long Version;
        internal readonly int At1;
        internal readonly int At2;
        internal readonly T1[] Dense1; // the arrays the places were read for; a place always lies inside its array
        internal readonly T2[] Dense2;

        internal Row(long version, T1[] dense1, T2[] dense2, int index, int at1, int at2)
        {
            Version = version;
            Dense1 = dense1;
            Dense2 = dense2;
            Index = index;
            At1 = at1;
            At2 = at2;
        }

        /// <summary>The member's index in filter order.</summary>
        public int Index { get; }

        public static implicit operator int(Row row) => row.Index;

        public override string ToString() => Index.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Yields the rows of the members as the filter was when the walk began.</summary>
    public new ref struct Enumerator
    {
        private readonly EcsFilter<T1, T2>? _filter;
        private readonly ref int _indices; // the member index cache does not move while a walk is on
        private readonly int _count;
        private readonly nint _stride;
        private int _index;
        private nint _row;
        private long _version;
        private T1[] _dense1;
        private T2[] _dense2;

        internal Enumerator(EcsFilter<T1, T2> filter)
        {
            _filter = filter;
            _indices = ref MemoryMarshal.GetArrayDataReference(filter._denseIndices);
            _count = filter._count;
            _stride = filter._stride;
            _index = -1;
            _row = -_stride;
            _version = filter._version;
            _dense1 = filter._dense1;
            _dense2 = filter._dense2;
            filter.BeginWalk();
        }

        public bool MoveNext()
        {
            if (++_index >= _count) return false;
            _row += _stride;
            var filter = _filter!;
            if (filter._version != _version)
            {
                _version = filter._version;
                _dense1 = filter._dense1;
                _dense2 = filter._dense2;
            }
            return true;
        }

        public readonly Row Current =>
            new(_version, _dense1, _dense2, _index, Unsafe.Add(ref _indices, _row), Unsafe.Add(ref _indices, _row + 1));

        public readonly void Dispose() => _filter?.EndWalk();
    }

    /// <summary>The same filter without the entities that carry X1.</summary>
    public new sealed class Exclude<X1> : EcsFilter<T1, T2> where X1 : struct
    {
        private Exclude(EcsWorld world) : base(world)
        {
            ExcludeType<X1>();
        }
    }

    /// <summary>The same filter without the entities that carry any of X1, X2.</summary>
    public new sealed class Exclude<X1, X2> : EcsFilter<T1, T2> where X1 : struct where X2 : struct
    {
        private Exclude(EcsWorld world) : base(world)
        {
            ExcludeType<X1>();
            ExcludeType<X2>();
        }
    }

    /// <summary>The same filter without the entities that carry any of X1, X2, X3.</summary>
    public new sealed class Exclude<X1, X2, X3> : EcsFilter<T1, T2> where X1 : struct where X2 : struct where X3 : struct
    {
        private Exclude(EcsWorld world) : base(world)
        {
            ExcludeType<X1>();
            ExcludeType<X2>();
            ExcludeType<X3>();
        }
    }
}
