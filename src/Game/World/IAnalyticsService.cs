namespace Inkguard.Game.World;

/// <summary>The analytics client: start-up and progression events, and properties of the player.</summary>
public interface IAnalyticsService
{
    /// <summary>Whether every call is also written to the game's log.</summary>
    void SetLogging(bool enabled);

    void Initialize(string apiKey);

    void LogEvent(string name, IReadOnlyDictionary<string, object> properties);

    void SetUserProperty(string name, object value);

    void ProgressionEvent(EProgressionStatus status, string progression);
}
