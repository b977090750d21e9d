namespace Inkguard.Game.Persistence;

/// <summary>
/// Holds the one authoritative record in memory. A record made new because nothing was stored is
/// not written until someone saves it.
/// </summary>
public sealed class CommonGameDataService : ICommonGameDataService<CommonGameData>
{
    private readonly IDao<CommonGameData> _dao;
    private CommonGameData? _cachedData;

    public CommonGameDataService(IDao<CommonGameData> dao)
    {
        ArgumentNullException.ThrowIfNull(dao);
        _dao = dao;
    }

    public CommonGameData GetData() => _cachedData ??= _dao.Load() ?? new CommonGameData();

    public void Save(CommonGameData value)
    {
        ArgumentNullException.ThrowIfNull(value);
        _cachedData = value;
        _dao.Save(value);
    }

    public void Remove()
    {
        _cachedData = null;
        _dao.Remove();
    }
}
