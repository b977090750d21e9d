using Inkguard.Engine.Composition;
using Inkguard.Engine.Core;
using Inkguard.Engine.Storage;
using Inkguard.Game.App;
using Inkguard.Game.Persistence;
using Inkguard.Game.World;

namespace Inkguard.Game.Tests.Support;

/// <summary>
/// The application-wide services a level's context expects from its parent, with the data folder
/// in a throw-away directory so no test touches the player's real save.
/// </summary>
internal sealed class TestApplication : IDisposable
{
    public TestApplication(Runtime runtime)
    {
        DataFolder = Path.Combine(Path.GetTempPath(), "inkguard-app-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        runtime.Module<StorageModule>().Open(DataFolder);
        Context = runtime.Module<ContextHost>().BuildApplicationContext(new DelegateInstaller(container =>
        {
            CommonGameDataInstaller.InstallServices(container);
            container.BindInterfacesAndSelfTo<VibrationService>().AsSingle();
            container.BindInstance<IAnalyticsService>(new RecordingAnalytics(Reports));
        }));
    }

    public string DataFolder { get; }

    /// <summary>Progression events and the publisher's level calls, in order.</summary>
    public ReportJournal Reports { get; } = new();
    public ApplicationContext Context { get; }

    public void Dispose()
    {
        try { Directory.Delete(DataFolder, recursive: true); } catch (IOException) { }
    }
}
