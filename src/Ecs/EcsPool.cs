using System.Runtime.CompilerServices;

namespace Inkguard.Ecs;

/// <summary>
/// Dense storage of one component type in one world. An entity's slot maps to a dense index (0 means
/// "has none"; dense slot 0 is never used), so has/get are two array reads and removal moves the last
/// component into the freed place.
/// </summary>
public abstract class EcsPool
{
    private protected readonly EcsWorld _world;
    private protected int[] _sparse;
    private protected int[] _denseEntities;
    private protected int _next = 1;

    // Filters that must hear about changes of this type, split by how the type takes part in them.
    private EcsFilter[] _includingFilters = [];
    private int _includingCount;
    private EcsFilter[] _excludingFilters = [];
    private int _excludingCount;

    private protected EcsPool(EcsWorld world, Type componentType, int typeId)
    {
        _world = world;
        ComponentType = componentType;
        TypeId = typeId;
        _sparse = new int[Math.Max(world.SlotCapacity, 1)];
        _denseEntities = new int[16];
    }

    public Type ComponentType { get; }

    internal int TypeId { get; }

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

    internal int EntityIdAtDense(int denseIndex) => _denseEntities[denseIndex];

    internal void AddFilter(EcsFilter filter, bool including)
    {
        if (including) Append(ref _includingFilters, ref _includingCount, filter);
        else Append(ref _excludingFilters, ref _excludingCount, filter);
    }

    /// <summary>Tells the filters about a component that was just stored for <paramref name="entity"/>.</summary>
    private protected void AnnounceAdded(EcsEntity entity)
    {
        int id = entity.Id;
        for (int i = 0; i < _includingCount; i++)
        {
            var filter = _includingFilters[i];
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
        }
        for (int i = 0; i < _excludingCount; i++)
        {
            var filter = _excludingFilters[i];
            if (filter.MatchesIgnoringExclusion(id, this)) filter.OnEntityEntered(entity);
        }
        DropStorage(id);
    }

    private protected abstract void DropStorage(int id);

    private protected void EnsureSparse(int id)
    {
        if (id < _sparse.Length) return;
        Array.Resize(ref _sparse, Math.Max(id + 1, Math.Max(_sparse.Length * 2, _world.SlotCapacity)));
    }

    private static void Append(ref EcsFilter[] array, ref int count, EcsFilter filter)
    {
        if (count == array.Length) Array.Resize(ref array, Math.Max(4, count * 2));
        array[count++] = filter;
    }
}

/// <summary>The components of type <typeparamref name="T"/> in one world.</summary>
public sealed class EcsPool<T> : EcsPool where T : struct
{
    private T[] _dense;

    internal EcsPool(EcsWorld world) : base(world, typeof(T), EcsComponentType<T>.Id)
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
        }
        int index = _next++;
        _sparse[id] = index;
        _denseEntities[index] = id;
        _dense[index] = default;
        _world.OnComponentAdded(id);
        AnnounceAdded(entity);
        return ref _dense[index];
    }

    /// <summary>The entity's component, by reference: writes go straight into the world.</summary>
    public ref T Get(EcsEntity entity)
    {
        _world.CheckAlive(entity, typeof(T), "get");
        int index = HasId(entity.Id) ? _sparse[entity.Id] : 0;
        if (index == 0) ThrowMissing(entity);
        return ref _dense[index];
    }

    /// <summary>The entity's component, added with default values first if it had none.</summary>
    public ref T GetOrAdd(EcsEntity entity)
    {
        _world.CheckAlive(entity, typeof(T), "get");
        return ref HasId(entity.Id) ? ref _dense[_sparse[entity.Id]] : ref Add(entity);
    }

    /// <summary>Read by filters: the slot is known to be alive and inside the sparse array.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal ref T GetById(int id)
    {
        int index = _sparse[id];
        if (index == 0) ThrowMissing(_world.EntityAt(id));
        return ref _dense[index];
    }

    private protected override void DropStorage(int id)
    {
        int index = _sparse[id];
        int last = --_next;
        if (index != last)
        {
            int movedId = _denseEntities[last];
            _dense[index] = _dense[last];
            _denseEntities[index] = movedId;
            _sparse[movedId] = index;
        }
        if (RuntimeHelpers.IsReferenceOrContainsReferences<T>()) _dense[last] = default;
        _sparse[id] = 0;
    }

    private static void ThrowMissing(EcsEntity entity) =>
        throw new EcsException($"{entity} has no {EcsNames.Of(typeof(T))}.");
}
