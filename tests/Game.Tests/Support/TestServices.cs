using Inkguard.Engine.Animation;
using Inkguard.Game.World;

namespace Inkguard.Game.Tests.Support;

/// <summary>Records what the level reports, in order, as "name argument" lines.</summary>
public sealed class ReportJournal
{
    public List<string> Lines { get; } = new();

    public void Clear() => Lines.Clear();
}

/// <summary>The publisher's level handle, writing each call to the journal.</summary>
public sealed class RecordingLevel : ILevel
{
    private readonly ReportJournal _journal;

    public RecordingLevel(ReportJournal journal) => _journal = journal;

    public void ProgressionStart() => _journal.Lines.Add("ProgressionStart");
    public void ProgressionComplete() => _journal.Lines.Add("ProgressionComplete");
    public void ProgressionFailed() => _journal.Lines.Add("ProgressionFailed");
    public void Reset() => _journal.Lines.Add("Reset");
}

/// <summary>The publisher's service, handing out level handles that write to the journal.</summary>
public sealed class RecordingPublisher : IPublisherAnalytics
{
    private readonly ReportJournal _journal;

    public RecordingPublisher(ReportJournal journal) => _journal = journal;

    public List<int> Levels { get; } = new();

    public ILevel GetLevel(int index)
    {
        Levels.Add(index);
        return new RecordingLevel(_journal);
    }
}

/// <summary>Analytics that writes each progression event to the journal ("progression Level 3" for a completed level).</summary>
public sealed class RecordingAnalytics : IAnalyticsService
{
    private readonly ReportJournal _journal;

    public RecordingAnalytics(ReportJournal journal) => _journal = journal;

    public void SetLogging(bool enabled) { }
    public void Initialize(string apiKey) { }
    public void LogEvent(string name, IReadOnlyDictionary<string, object> properties) => _journal.Lines.Add($"event {name}");
    public void SetUserProperty(string name, object value) => _journal.Lines.Add($"user {name} {value}");

    public void ProgressionEvent(EProgressionStatus status, string progression) =>
        _journal.Lines.Add(status == EProgressionStatus.Complete ? $"progression {progression}" : $"progression {status} {progression}");
}

/// <summary>A scene loader that only notes what it was asked to load.</summary>
public sealed class RecordingSceneLoader : ISceneLoadingManager
{
    public List<string> Loaded { get; } = new();

    public void LoadScene(string name) => Loaded.Add(name);
}

/// <summary>Tuning values a test sets as it needs them.</summary>
public sealed class TestGameConfig : IGameConfig
{
    public GlobalConfig Global = new() { MapsCount = 2, CleanupDistance = 30, SpawnerActivationDistance = 12, SpawnerDeactivationDistance = 40, MaxDrawSumDistance = 10 };

    public EnemyConfig Enemy = new() { DistancePlayerToEnemySpeedMultiplier = FloatCurve.Constant(1) };

    public GlobalConfig GlobalConfig => Global;

    public EnemyConfig EnemyConfig => Enemy;
}
