using Inkguard.Engine.Composition;
using Inkguard.Engine.Storage;

namespace Inkguard.Game.Persistence;

/// <summary>
/// Binds the game-data service for the whole application. The project-wide installer calls it
/// before anything else, so the service and its cached record outlive scene loads.
/// </summary>
public static class CommonGameDataInstaller
{
    /// <summary>The save file's name, appended to the data path.</summary>
    public const string SaveFileName = "commonPlayerData";

    public static void InstallServices(DiContainer container)
    {
        ArgumentNullException.ThrowIfNull(container);
        InstallDao(container);
        container.Bind<ICommonGameDataService<CommonGameData>>().To<CommonGameDataService>().AsSingle();
    }

    /// <summary>Each object that asks for the storage gets its own, all naming the same file.</summary>
    public static void InstallDao(DiContainer container)
    {
        ArgumentNullException.ThrowIfNull(container);
        container.BindInterfacesTo<LocalStorageDao<CommonGameData>>()
            .FromMethod(c => new LocalStorageDao<CommonGameData>(
                SaveFileName, c.Runtime.Module<StorageModule>().Folder.PersistentDataPath, c.Runtime.Log))
            .AsTransient();
    }
}
