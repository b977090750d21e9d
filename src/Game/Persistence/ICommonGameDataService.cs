namespace Inkguard.Game.Persistence;

/// <summary>The player's record for the whole run: cached in memory, read and written through storage.</summary>
public interface ICommonGameDataService<T>
{
    /// <summary>The cached record itself (not a copy); loaded, or made new, on first use.</summary>
    T GetData();

    /// <summary>Makes <paramref name="value"/> the cached record and stores it.</summary>
    void Save(T value);

    /// <summary>Forgets the cached record and deletes the stored one.</summary>
    void Remove();
}
