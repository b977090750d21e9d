using Inkguard.Engine.Composition;
using Inkguard.Engine.Storage;
using Inkguard.Game.World;

namespace Inkguard.Game.App;

/// <summary>
/// Starts analytics and counts this start: "GameStartCount" goes up by one and is reported as the
/// "game_start" event and the "session_count" property. It also binds the local analytics client and
/// the publisher's service, so that levels report to the same event log.
/// </summary>
public sealed class AnalyticsInstaller : SceneInstaller
{
    public const string GameStartCountKey = "GameStartCount";
    public const string GameStartEvent = "game_start";
    public const string SessionCountProperty = "session_count";

    /// <summary>Where the analytics key may be set; none of them is needed.</summary>
    public const string ApiKeyVariable = "INKGUARD_ANALYTICS_KEY";
    public const string ApiKeyFile = "analytics-key";

    /// <summary>The analytics key when neither the variable nor the file sets one (empty in the content).</summary>
    public string ApiKey = "";

    public override void InstallBindings(DiContainer container)
    {
        var storage = container.Runtime.Module<StorageModule>();
        var events = new AnalyticsEventLog(storage.Folder.PathOf(AnalyticsEventLog.FileName), container.Runtime.Log);
        var analytics = new EventLogAnalytics(events);
        analytics.SetLogging(true);
        analytics.Initialize(ResolveApiKey(storage.Folder));

        var preferences = storage.Preferences;
        int count = preferences.GetInt(GameStartCountKey, 0) + 1;
        preferences.SetInt(GameStartCountKey, count);
        preferences.Save();
        analytics.LogEvent(GameStartEvent, new Dictionary<string, object> { ["count"] = count });
        analytics.SetUserProperty(SessionCountProperty, count);

        container.Bind<IAnalyticsService>().FromInstance(analytics);
        container.Bind<IPublisherAnalytics>().FromInstance(new EventLogPublisher(events));
    }

    private string ResolveApiKey(DataFolder folder)
    {
        var fromEnvironment = Environment.GetEnvironmentVariable(ApiKeyVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment)) return fromEnvironment.Trim();
        try
        {
            var file = folder.PathOf(ApiKeyFile);
            if (File.Exists(file)) return File.ReadLines(file).FirstOrDefault()?.Trim() ?? "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return ApiKey;
    }
}
