using System.Runtime.CompilerServices;

namespace Inkguard.Ecs;

/// <summary>
/// Dense storage of one component type in one world. An entity's slot maps to a dense index (0 means
/// "has none"; dense slot 0 is never used), so has/get are two array reads and removal moves the last
/// component into the freed place. Filters that include the type keep each member's dense index, so a
/// walk reads components without the slot lookup; the pool tells them when an index changes.
/// </summary>
public abstract class EcsPool
{
    private protected readonly EcsWorld _world;
    private protected int[] _sparse;
    private protected int[] _denseEntities;
    private protected int _next = 1;

    // Filters that must hear about changes of this type, split by how the type takes part in them.
    private EcsFilter[] _includingFilters = [];
    private int[] _includingColumns = []; // where this type stands among each filter's included types
    private int _includingCount;
    private EcsFilter[] _excludingFilters = [];
    private int _excludingCount;

    private protected EcsPool(EcsWorld world, Type componentType)
    {
        _world = world;
        ComponentType = componentType;
        _sparse = new int[Math.Max(world.SlotCapacity, 1)];
        _denseEntities = new int[16];
    }

    public Type ComponentType { get; }

    /// <summary>How many entities carry this component.</summary>
    public int Count => _next - 1;

    public bool Has(EcsEntity entity) => _world.IsAlive(entity) && HasId(entity.Id);

    /// <summary>Removes the component; returns false when the entity had none. An entity left with no component is destroyed.</summary>
    public bool Remove(EcsEntity entity)
    {
        _world.CheckAlive(entity, ComponentType, "remove");
        if (!HasId(entity.Id)) return false;
        Detach(entity);
        _world.OnComponentRemoved(entity);
        return true;
    }

    /// <summary>Removes this component from every entity that carries it (the end-of-frame removals).</summary>
    public void RemoveAll()
    {
        while (_next > 1)
        {
            var entity = _world.EntityAt(_denseEntities[_next - 1]);
            Detach(entity);
            _world.OnComponentRemoved(entity);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal bool HasId(int id) => (uint)id < (uint)_sparse.Length && _sparse[id] != 0;

    /// <summary>The slot's dense index, 0 when it has no such component.</summary>
    internal int DenseIndexOf(int id) => (uint)id < (uint)_sparse.Length ? _sparse[id] : 0;

    internal int EntityIdAtDense(int denseIndex) => _denseEntities[denseIndex];

    internal void AddIncludingFilter(EcsFilter filter, int column)
    {
        if (_includingCount == _includingFilters.Length)
        {
            Array.Resize(ref _includingFilters, Math.Max(4, _includingCount * 2));
            Array.Resize(ref _includingColumns, _includingFilters.Length);
        }
        _includingFilters[_includingCount] = filter;
        _includingColumns[_includingCount++] = column;
    }

    internal void AddExcludingFilter(EcsFilter filter)
    {
        if (_excludingCount == _excludingFilters.Length) Array.Resize(ref _excludingFilters, Math.Max(4, _excludingCount * 2));
        _excludingFilters[_excludingCount++] = filter;
    }

    /// <summary>The dense array was replaced: filters that keep it must fetch it again.</summary>
    private protected void AnnounceResized()
    {
        for (int i = 0; i < _includingCount; i++) _includingFilters[i].RefreshDenseArrays();
    }

    /// <summary>Tells the filters about a component just stored at <paramref name="denseIndex"/> for <paramref name="entity"/>.</summary>
    private protected void AnnounceAdded(EcsEntity entity, int denseIndex)
    {
        int id = entity.Id;
        for (int i = 0; i < _includingCount; i++)
        {
            var filter = _includingFilters[i];
            filter.SetDenseIndex(entity, _includingColumns[i], denseIndex); // a member whose leaving is still put off
            if (filter.Matches(id)) filter.OnEntityEntered(entity);
        }
        for (int i = 0; i < _excludingCount; i++)
        {
            var filter = _excludingFilters[i];
            if (filter.MatchesIgnoringExclusion(id, this)) filter.OnEntityLeft(entity);
        }
    }

    /// <summary>Tells the filters, then drops the stored component; the world's component count is the caller's.</summary>
    internal void Detach(EcsEntity entity)
    {
        int id = entity.Id;
        for (int i = 0; i < _includingCount; i++)
        {
            var filter = _includingFilters[i];
            if (filter.Matches(id)) filter.OnEntityLeft(entity);
            filter.SetDenseIndex(entity, _includingColumns[i], 0); // still a member until a walk ends: reads now fail clearly
        }
        for (int i = 0; i < _excludingCount; i++)
        {
            var filter = _excludingFilters[i];
            if (filter.MatchesIgnoringExclusion(id, this)) filter.OnEntityEntered(entity);
        }
        int index = _sparse[id];
        int moved = DropStorage(id);
        if (moved < 0) return;
        var movedEntity = _world.EntityAt(moved);
        for (int i = 0; i < _includingCount; i++) _includingFilters[i].SetDenseIndex(movedEntity, _includingColumns[i], index);
    }

    /// <summary>Frees the slot's component; returns the slot whose component moved into its place, or -1.</summary>
    private protected abstract int DropStorage(int id);

    private protected void EnsureSparse(int id)
    {
        if (id < _sparse.Length) return;
        Array.Resize(ref _sparse, Math.Max(id + 1, Math.Max(_sparse.Length * 2, _world.SlotCapacity)));
    }
}

/// <summary>The components of type <typeparamref name="T"/> in one world.</summary>
public sealed class EcsPool<T> : EcsPool where T : struct
{
    private T[] _dense;

    internal EcsPool(EcsWorld world) : base(world, typeof(T))
    {
        _dense = new T[16];
    }

    /// <summary>Adds a component with default values and returns it for filling in; an entity holds a type at most once.</summary>
    public ref T Add(EcsEntity entity)
    {
        _world.CheckAlive(entity, typeof(T), "add");
        int id = entity.Id;
        if (HasId(id))
            throw new EcsException($"{entity} already has {EcsNames.Of(typeof(T))}; a component type is added at most once per entity.");
        EnsureSparse(id);
        if (_next == _dense.Length)
        {
            Array.Resize(ref _dense, _next * 2);
            Array.Resize(ref _denseEntities, _next * 2);
            AnnounceResized();
        }
        int index = _next++;
        _sparse[id] = index;
        _denseEntities[index] = id;
        _dense[index] = default;
        _world.OnComponentAdded(id);
        AnnounceAdded(entity, index);
        return ref _dense[index];
    }

    /// <summary>The entity's component, by reference: writes go straight into the world.</summary>
    public ref T Get(EcsEntity entity)
    {
        _world.CheckAlive(entity, typeof(T), "get");
        int index = DenseIndexOf(entity.Id);
        if (index == 0) ThrowMissing(entity);
        return ref _dense[index];
    }

    /// <summary>The entity's component, added with default values first if it had none.</summary>
    public ref T GetOrAdd(EcsEntity entity)
    {
        _world.CheckAlive(entity, typeof(T), "get");
        int index = DenseIndexOf(entity.Id);
        return ref index != 0 ? ref _dense[index] : ref Add(entity);
    }

    internal T[] DenseArray => _dense;


    private protected override int DropStorage(int id)
    {
        int index = _sparse[id];
        int last = --_next;
        int moved = -1;
        if (index != last)
        {
            moved = _denseEntities[last];
            _dense[index] = _dense[last];
            _denseEntities[index] = moved;
            _sparse[moved] = index;
        }
        if (RuntimeHelpers.IsReferenceOrContainsReferences<T>()) _dense[last] = default;
        _sparse[id] = 0;
        return moved;
    }

    private static void ThrowMissing(EcsEntity entity) =>
        throw new EcsException($"{entity} has no {EcsNames.Of(typeof(T))}.");
}
