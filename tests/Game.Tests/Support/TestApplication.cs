using System.Numerics;
using Inkguard.Engine.Animation;
using Inkguard.Engine.Composition;
using Inkguard.Engine.Core;
using Inkguard.Engine.Storage;
using Inkguard.Game.App;
using Inkguard.Game.Level;
using Inkguard.Game.Persistence;
using Inkguard.Game.World;

namespace Inkguard.Game.Tests.Support;

/// <summary>
/// The application-wide services a level's context expects from its parent (the record, the tuning,
/// the scene loader, analytics and the publisher writing to the event log), with the data folder in
/// a throw-away directory so no test touches the player's real save.
/// </summary>
internal sealed class TestApplication : IDisposable
{
    /// <summary>The tuning levels in tests get unless they bind their own.</summary>
    public static GameConfig Config { get; } = new(
        new GlobalConfig { MapsCount = 4, SpawnerActivationDistance = 12, SpawnerDeactivationDistance = 40, MaxDrawSumDistance = 10, CleanupDistance = 30 },
        new EnemyConfig { DistancePlayerToEnemySpeedMultiplier = new FloatCurve(new Vector2(0, 1), new Vector2(10, 1), new Vector2(30, 1.2f)) });

    public TestApplication(Runtime runtime, Action<DiContainer>? install = null)
    {
        DataFolder = Path.Combine(Path.GetTempPath(), "inkguard-app-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        runtime.Module<StorageModule>().Open(DataFolder);
        Events = new AnalyticsEventLog(Path.Combine(DataFolder, AnalyticsEventLog.FileName), runtime.Log) { Logging = false };
        Context = runtime.Module<ContextHost>().BuildApplicationContext(new DelegateInstaller(c =>
        {
            CommonGameDataInstaller.InstallServices(c);
            c.Bind<IGameConfig>().FromInstance(Config);
            c.Bind<ISceneLoadingManager>().To<SceneLoadingManager>().AsSingle();
            c.Bind<IAnalyticsService>().FromInstance(new EventLogAnalytics(Events));
            c.Bind<IPublisherAnalytics>().FromInstance(new EventLogPublisher(Events));
            install?.Invoke(c);
        }));
    }

    public string DataFolder { get; }
    public AnalyticsEventLog Events { get; }
    public ApplicationContext Context { get; }

    /// <summary>The lines of the event log so far.</summary>
    public string[] EventLines => File.Exists(Events.FilePath) ? File.ReadAllLines(Events.FilePath) : [];

    public void Dispose()
    {
        try { Directory.Delete(DataFolder, recursive: true); } catch (IOException) { }
    }
}
