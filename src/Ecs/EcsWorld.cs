using System.Runtime.CompilerServices;

namespace Inkguard.Ecs;

/// <summary>
/// Entities, their component pools and the filters over them. Everything runs on one thread.
/// An entity lives while it carries at least one component: removing its last component destroys it.
/// </summary>
public sealed class EcsWorld
{
    // Per slot: the generation while alive (> 0); while free, minus the generation its next life gets.
    private int[] _generations = new int[64];
    private int[] _componentCounts = new int[64];
    private int _slots;
    private int[] _free = new int[64];
    private int _freeCount;
    private int _alive;

    private EcsPool?[] _poolsByType = new EcsPool?[32];
    private readonly List<EcsPool> _pools = new();
    private readonly Dictionary<Type, EcsFilter> _filters = new();

    public bool IsDestroyed { get; private set; }

    /// <summary>How many entities are alive.</summary>
    public int EntityCount => _alive;

    internal int SlotCapacity => _generations.Length;

    /// <summary>A new entity with no components. Give it one before the frame ends, or it lingers unseen by any filter.</summary>
    public EcsEntity NewEntity()
    {
        CheckUsable();
        int id;
        int generation;
        if (_freeCount > 0)
        {
            id = _free[--_freeCount];
            generation = -_generations[id];
        }
        else
        {
            if (_slots == _generations.Length)
            {
                Array.Resize(ref _generations, _slots * 2);
                Array.Resize(ref _componentCounts, _slots * 2);
            }
            id = _slots++;
            generation = 1;
        }
        _generations[id] = generation;
        _componentCounts[id] = 0;
        _alive++;
        return new EcsEntity(id, generation);
    }

    /// <summary>True for an entity of this world that has not been destroyed; false for the null entity and stale handles.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool IsAlive(EcsEntity entity) =>
        (uint)entity.Id < (uint)_slots && entity.Generation > 0 && _generations[entity.Id] == entity.Generation;

    /// <summary>Removes every component of the entity (filters hear of each) and frees its slot.</summary>
    public void DestroyEntity(EcsEntity entity)
    {
        CheckAlive(entity, null, "destroy");
        DetachAll(entity);
        Free(entity.Id);
    }

    public EcsPool<T> GetPool<T>() where T : struct
    {
        int typeId = EcsComponentType<T>.Id;
        if (typeId < _poolsByType.Length && _poolsByType[typeId] is { } pool) return Unsafe.As<EcsPool<T>>(pool);
        return CreatePool<T>(typeId);
    }

    public ref T Add<T>(EcsEntity entity) where T : struct => ref GetPool<T>().Add(entity);
    public ref T Get<T>(EcsEntity entity) where T : struct => ref GetPool<T>().Get(entity);
    public ref T GetOrAdd<T>(EcsEntity entity) where T : struct => ref GetPool<T>().GetOrAdd(entity);
    public bool Has<T>(EcsEntity entity) where T : struct => GetPool<T>().Has(entity);
    public bool Remove<T>(EcsEntity entity) where T : struct => GetPool<T>().Remove(entity);

    /// <summary>The world's filter of type <typeparamref name="TFilter"/>, for example <c>EcsFilter&lt;A, B&gt;.Exclude&lt;C&gt;</c>; made on first request.</summary>
    public TFilter GetFilter<TFilter>() where TFilter : EcsFilter => (TFilter)GetFilter(typeof(TFilter));

    public EcsFilter GetFilter(Type filterType)
    {
        CheckUsable();
        if (_filters.TryGetValue(filterType, out var filter)) return filter;
        if (!typeof(EcsFilter).IsAssignableFrom(filterType) || filterType.IsAbstract || filterType.ContainsGenericParameters)
            throw new EcsException($"{EcsNames.Of(filterType)} is not a filter type; use EcsFilter<...> or EcsFilter<...>.Exclude<...>.");
        filter = (EcsFilter)Activator.CreateInstance(filterType,
            System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DoNotWrapExceptions, null, [this], null)!;
        filter.Activate();
        _filters.Add(filterType, filter);
        return filter;
    }

    /// <summary>Fills the target's instance fields whose type is a filter or a world (also private ones and those of base classes).</summary>
    public void FillFields(object target)
    {
        CheckUsable();
        EcsFieldFiller.Fill(target, this);
    }

    /// <summary>Destroys every entity; afterwards the world refuses all use.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        for (int id = 0; id < _slots; id++)
        {
            if (_generations[id] <= 0) continue;
            DetachAll(new EcsEntity(id, _generations[id]));
            Free(id);
        }
        IsDestroyed = true;
    }

    internal EcsEntity EntityAt(int id) => new(id, Math.Abs(_generations[id]));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void CheckAlive(EcsEntity entity, Type? component, string operation)
    {
        if (!IsAlive(entity)) ThrowNotAlive(entity, component, operation);
    }

    internal void OnComponentAdded(int id) => _componentCounts[id]++;

    internal void OnComponentRemoved(EcsEntity entity)
    {
        if (--_componentCounts[entity.Id] == 0) Free(entity.Id);
    }

    private void DetachAll(EcsEntity entity)
    {
        int id = entity.Id;
        for (int i = 0; i < _pools.Count && _componentCounts[id] > 0; i++)
        {
            var pool = _pools[i];
            if (!pool.HasId(id)) continue;
            pool.Detach(entity);
            _componentCounts[id]--;
        }
    }

    private void Free(int id)
    {
        int next = _generations[id] + 1;
        _generations[id] = next == int.MaxValue ? -1 : -next;
        _componentCounts[id] = 0;
        if (_freeCount == _free.Length) Array.Resize(ref _free, _freeCount * 2);
        _free[_freeCount++] = id;
        _alive--;
    }

    private EcsPool<T> CreatePool<T>(int typeId) where T : struct
    {
        CheckUsable();
        if (typeId >= _poolsByType.Length) Array.Resize(ref _poolsByType, Math.Max(typeId + 1, _poolsByType.Length * 2));
        var pool = new EcsPool<T>(this);
        _poolsByType[typeId] = pool;
        _pools.Add(pool);
        return pool;
    }

    private void CheckUsable()
    {
        if (IsDestroyed) throw new EcsException("The world has been destroyed.");
    }

    private void ThrowNotAlive(EcsEntity entity, Type? component, string operation)
    {
        CheckUsable();
        var what = component is null ? operation : $"{operation} {EcsNames.Of(component)} on";
        var why = entity.IsNull ? "it is the null entity"
            : (uint)entity.Id < (uint)_slots ? "it was destroyed (stale handle)"
            : "it does not belong to this world";
        throw new EcsException($"Cannot {what} {entity}: {why}.");
    }
}
