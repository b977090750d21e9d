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
/// the scene loader, vibration, analytics and the publisher, these two writing to <see cref="Reports"/>),
/// with the data folder in a throw-away directory so no test touches the player's real save.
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
        Context = runtime.Module<ContextHost>().BuildApplicationContext(new DelegateInstaller(c =>
        {
            CommonGameDataInstaller.InstallServices(c);
            c.BindInterfacesAndSelfTo<VibrationService>().AsSingle();
            c.Bind<IGameConfig>().FromInstance(Config);
            c.Bind<ISceneLoadingManager>().To<SceneLoadingManager>().AsSingle();
            c.BindInstance<IAnalyticsService>(new RecordingAnalytics(Reports));
            c.BindInstance<IPublisherAnalytics>(new RecordingPublisher(Reports));
            install?.Invoke(c);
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
