/*
 * Checks the save-data bindings in a real application context over a temporary data folder. The
 * context is built from a small installer, the service and storage objects are resolved from it,
 * and a fresh record is then written through the service to prove that they reach the save file.
 */
using Inkguard.Engine.Composition;
using Inkguard.Engine.Core;
using Inkguard.Engine.Storage;
using Inkguard.Game.Persistence;
using Inkguard.Game.World;

namespace Inkguard.Game.Tests.Persistence;

public class CommonGameDataInstallerTests
{
    /// <summary>
    /// Turns a lambda into an installer, so the test can list its bindings in place.
    /// </summary>
    private sealed class Installer(Action<DiContainer> install) : IInstaller
    {
        public void InstallBindings(DiContainer container) => install(container);
    }

    [Fact]
    public void The_application_gets_one_service_and_a_new_storage_object_per_request_writing_into_the_data_folder()
    {
        using var data = new DataFolderFixture();
        using var rt = new Runtime(data.Log);
        rt.Module<StorageModule>().UseDataFolder(data.Folder);
        var app = rt.Module<ContextHost>().BuildApplicationContext(new Installer(c =>
        {
            CommonGameDataInstaller.InstallServices(c);
            c.BindInterfacesAndSelfTo<SaveGameDataSystem>().AsSingle();  // as a level's installer binds it
        })).Container;

        var service = app.Resolve<ICommonGameDataService<CommonGameData>>();
        Assert.IsType<CommonGameDataService>(service);
        Assert.Same(service, app.Resolve<ICommonGameDataService<CommonGameData>>());
        var dao = app.Resolve<IDao<CommonGameData>>();
        Assert.NotSame(dao, app.Resolve<IDao<CommonGameData>>());
        Assert.Equal(data.SavePath, Assert.IsType<LocalStorageDao<CommonGameData>>(dao).FilePath);

        // The predicate accepts any scene. The current time doesn't upset the comparison below,
        // since the saved text matches the fixed record whenever the test runs.
        CommonGameDataStartup.PrepareRecord(service, rt.Module<StorageModule>().Preferences, _ => true, DateTime.Now);
        Assert.Equal(DataFolderFixture.FreshRecordJson, data.ReadSave());
        Assert.NotNull(app.Resolve<SaveGameDataSystem>());
    }
}
