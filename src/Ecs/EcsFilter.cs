using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Inkguard.Ecs;

/// <summary>
/// The entities of a world that carry every included component type and none of the excluded ones.
/// A world keeps one filter per filter type and updates it as components come and go.
/// <para>
/// Order: entities stand in the order they entered; when one leaves, the last one takes its place. The order
/// is therefore the same for the same sequence of changes. While a filter is walked with <c>foreach</c>, entities
/// entering or leaving it are put off until the walk ends, so every entity that was in it when the walk began
/// is visited exactly once; component values, though, change at once.
/// </para>
/// </summary>
public abstract class EcsFilter
{
    private readonly List<EcsPool> _includeList = new(4);
    private readonly List<EcsPool> _excludeList = new(2);
    private EcsPool[] _include = [];
    private EcsPool[] _exclude = [];

    private protected EcsEntity[] _entities = new EcsEntity[16];
    private protected int _count;
    private int[] _positions; // slot -> position + 1, 0 = not in the filter

    // For each member, the dense index of each included component, side by side: a walk reads a component
    // with one look-up here. 0 marks a component removed while its entity's leaving is put off.
    private protected int[] _denseIndices = [];
    private protected int _stride;

    // Changes whenever what Get1(i)... would return may have changed: a member's cached index, the members
    // themselves, or a pool's array. A walk's rows carry the value they were read at, so a row whose value is
    // still current can be read without any look-up. The high half names the filter, so that a row of one
    // filter never passes for a row of another.
    private protected long _version;
    private static int s_filtersMade;

    private int _walks;
    private DeferredChange[] _deferred = new DeferredChange[16];
    private int _deferredCount;

    private protected EcsFilter(EcsWorld world)
    {
        World = world;
        _version = (long)Interlocked.Increment(ref s_filtersMade) << 32;
        _positions = new int[Math.Max(world.SlotCapacity, 1)];
    }

    public EcsWorld World { get; }

    /// <summary>How many entities the filter holds.</summary>
    public int Count => _count;

    public bool IsEmpty => _count == 0;

    public IEnumerable<Type> IncludedTypes => _include.Select(p => p.ComponentType);
    public IEnumerable<Type> ExcludedTypes => _exclude.Select(p => p.ComponentType);

    /// <summary>The entity at <paramref name="index"/> in filter order (0 is the first entity).</summary>
    public EcsEntity GetEntity(int index)
    {
        CheckIndex(index);
        return _entities[index];
    }

    /// <summary>Walks the filter's indices; changes to its membership wait until the walk ends.</summary>
    public Enumerator GetEnumerator() => new(this);

    public override string ToString() => $"{EcsNames.Of(GetType())} ({_count})";

    private protected EcsPool<T> Include<T>() where T : struct
    {
        var pool = World.GetPool<T>();
        CheckNew(pool);
        _includeList.Add(pool);
        return pool;
    }

    private protected void ExcludeType<T>() where T : struct
    {
        var pool = World.GetPool<T>();
        CheckNew(pool);
        _excludeList.Add(pool);
    }

    /// <summary>The dense index of the included type in <paramref name="column"/> (0 for T1, 1 for T2...) for the member at <paramref name="index"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private protected int DenseIndexAt(int index, int column)
    {
        if ((uint)index >= (uint)_count) ThrowIndex(index);
        int dense = Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_denseIndices), index * _stride + column);
        if (dense == 0) ThrowRemoved(index, column);
        return dense;
    }

    /// <summary>Called by the world once the constructors have named every type: hook into the pools and take in the entities that already match.</summary>
    internal void Activate()
    {
        _include = _includeList.ToArray();
        _exclude = _excludeList.ToArray();
        _stride = _include.Length;
        _denseIndices = new int[_entities.Length * _stride];
        for (int column = 0; column < _include.Length; column++) _include[column].AddIncludingFilter(this, column);
        foreach (var pool in _exclude) pool.AddExcludingFilter(this);
        RefreshDenseArrays();
        var seed = _include[0];
        for (int dense = 1; dense <= seed.Count; dense++)
        {
            int id = seed.EntityIdAtDense(dense);
            if (Matches(id)) OnEntityEntered(World.EntityAt(id));
        }
    }

    internal bool Matches(int id)
    {
        var include = _include;
        for (int i = 0; i < include.Length; i++)
            if (!include[i].HasId(id)) return false;
        var exclude = _exclude;
        for (int i = 0; i < exclude.Length; i++)
            if (exclude[i].HasId(id)) return false;
        return true;
    }

    /// <summary>Whether the entity matches if <paramref name="ignored"/>, one of the excluded types, is taken as absent.</summary>
    internal bool MatchesIgnoringExclusion(int id, EcsPool ignored)
    {
        var include = _include;
        for (int i = 0; i < include.Length; i++)
            if (!include[i].HasId(id)) return false;
        var exclude = _exclude;
        for (int i = 0; i < exclude.Length; i++)
            if (exclude[i] != ignored && exclude[i].HasId(id)) return false;
        return true;
    }

    /// <summary>Fetches the pools' dense arrays again after one of them grew.</summary>
    internal virtual void RefreshDenseArrays() => _version++;

    /// <summary>
    /// Keeps a member's cached dense index in step with its pool; entities that are not members are ignored.
    /// The generation counts: a member destroyed during a walk keeps its row until the walk ends, and a new
    /// entity in the same slot must not write its components into that row.
    /// </summary>
    internal void SetDenseIndex(EcsEntity entity, int column, int denseIndex)
    {
        int id = entity.Id;
        if ((uint)id >= (uint)_positions.Length) return;
        int position = _positions[id];
        if (position == 0 || _entities[position - 1].Generation != entity.Generation) return;
        _denseIndices[(position - 1) * _stride + column] = denseIndex;
        _version++;
    }

    internal void OnEntityEntered(EcsEntity entity)
    {
        if (_walks > 0) Defer(entity, entering: true);
        else Insert(entity);
    }

    internal void OnEntityLeft(EcsEntity entity)
    {
        if (_walks > 0) Defer(entity, entering: false);
        else Erase(entity);
    }

    private void Insert(EcsEntity entity)
    {
        if (_count == _entities.Length)
        {
            Array.Resize(ref _entities, _count * 2);
            Array.Resize(ref _denseIndices, _entities.Length * _stride);
        }
        if (entity.Id >= _positions.Length)
            Array.Resize(ref _positions, Math.Max(entity.Id + 1, Math.Max(_positions.Length * 2, World.SlotCapacity)));
        int start = _count * _stride;
        for (int column = 0; column < _stride; column++) _denseIndices[start + column] = _include[column].DenseIndexOf(entity.Id);
        _entities[_count++] = entity;
        _positions[entity.Id] = _count;
        _version++;
    }

    private void Erase(EcsEntity entity)
    {
        int position = _positions[entity.Id] - 1;
        int last = --_count;
        if (position != last)
        {
            var moved = _entities[last];
            _entities[position] = moved;
            _positions[moved.Id] = position + 1;
            Array.Copy(_denseIndices, last * _stride, _denseIndices, position * _stride, _stride);
        }
        _entities[last] = default;
        _positions[entity.Id] = 0;
        _version++;
    }

    private void Defer(EcsEntity entity, bool entering)
    {
        if (_deferredCount == _deferred.Length) Array.Resize(ref _deferred, _deferredCount * 2);
        _deferred[_deferredCount++] = new DeferredChange(entity, entering);
    }

    private protected void BeginWalk() => _walks++;

    private protected void EndWalk()
    {
        if (--_walks > 0 || _deferredCount == 0) return;
        // The changes were recorded in the order they happened, each consistent with the one before.
        for (int i = 0; i < _deferredCount; i++)
        {
            var change = _deferred[i];
            if (change.Entering) Insert(change.Entity);
            else Erase(change.Entity);
        }
        _deferredCount = 0;
    }

    private void CheckNew(EcsPool pool)
    {
        if (_includeList.Contains(pool) || _excludeList.Contains(pool))
            throw new EcsException($"{EcsNames.Of(GetType())} names {EcsNames.Of(pool.ComponentType)} twice.");
    }

    private void CheckIndex(int index)
    {
        if ((uint)index >= (uint)_count) ThrowIndex(index);
    }

    private void ThrowIndex(int index) =>
        throw new EcsException(_count == 0
            ? $"{EcsNames.Of(GetType())} is empty; there is no entity at index {index}."
            : $"{EcsNames.Of(GetType())} holds {_count} entities; there is no entity at index {index}.");

    private void ThrowRemoved(int index, int column) =>
        throw new EcsException($"{_entities[index]} has no {EcsNames.Of(_include[column].ComponentType)} any more; it was removed during this walk of {EcsNames.Of(GetType())}.");

    private readonly record struct DeferredChange(EcsEntity Entity, bool Entering);

    /// <summary>Yields indices 0..Count-1 of the filter as it was when the walk began.</summary>
    public struct Enumerator : IDisposable
    {
        private readonly EcsFilter? _filter;
        private readonly int _count;
        private int _index;

        internal Enumerator(EcsFilter filter)
        {
            _filter = filter;
            _count = filter._count;
            _index = -1;
            filter.BeginWalk();
        }

        public readonly int Current => _index;

        public bool MoveNext() => ++_index < _count;

        // Reads only the filter, so that the JIT can keep the index in a register during the walk.
        public readonly void Dispose() => _filter?.EndWalk();
    }
}
