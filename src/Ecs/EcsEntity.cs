namespace Inkguard.Ecs;

/// <summary>
/// A handle to an entity: its slot in the world and the generation of that slot. A handle kept after its
/// entity was destroyed is stale: the slot's generation has moved on, so the world can tell. The default
/// value is the null entity.
/// </summary>
public readonly struct EcsEntity : IEquatable<EcsEntity>
{
    /// <summary>The null entity: refers to nothing, is never alive.</summary>
    public static readonly EcsEntity Null;

    internal EcsEntity(int id, int generation)
    {
        Id = id;
        Generation = generation;
    }

    /// <summary>The slot in the world; slots are reused after an entity is destroyed.</summary>
    public int Id { get; }

    /// <summary>Counts the lives of the slot; 0 only for the null entity.</summary>
    public int Generation { get; }

    public bool IsNull => Generation == 0;

    public bool Equals(EcsEntity other) => Id == other.Id && Generation == other.Generation;
    public override bool Equals(object? obj) => obj is EcsEntity other && Equals(other);
    public override int GetHashCode() => HashCode.Combine(Id, Generation);
    public static bool operator ==(EcsEntity left, EcsEntity right) => left.Equals(right);
    public static bool operator !=(EcsEntity left, EcsEntity right) => !left.Equals(right);

    public override string ToString() => IsNull ? "Entity (null)" : $"Entity #{Id}:{Generation}";
}
