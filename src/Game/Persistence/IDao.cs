namespace Inkguard.Game.Persistence;

/// <summary>Keeps one object somewhere that outlives the run.</summary>
public interface IDao<T>
{
    /// <summary>Stores the object, replacing what was stored.</summary>
    void Save(T entity);

    /// <summary>The stored object, or null when there is none or it cannot be read.</summary>
    T? Load();

    /// <summary>Deletes what is stored.</summary>
    void Remove();
}
