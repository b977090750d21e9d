/*
 * Turns each analytics call into one record of the shared AnalyticsEventLog: the method names the
 * record's kind and passes a callback that writes its fields as JSON. Initialize only stores the
 * key and sets a flag; the logging methods don't check it, so calls made earlier reach the log
 * too.
 */
using Inkguard.Game.World;

namespace Inkguard.Game.App;

/// <summary>The analytics client of this build: everything it is told goes to the local event log.</summary>
public sealed class EventLogAnalytics : IAnalyticsService
{
    private readonly AnalyticsEventLog _events;

    public EventLogAnalytics(AnalyticsEventLog events)
    {
        _events = events;
    }

    /// <summary>The key it was started with (empty when none is set).</summary>
    public string ApiKey { get; private set; } = "";

    public bool IsInitialized { get; private set; }

    public void SetLogging(bool enabled) => _events.Logging = enabled;

    public void Initialize(string apiKey)
    {
        ApiKey = apiKey;
        IsInitialized = true;
    }

    public void LogEvent(string name, IReadOnlyDictionary<string, object> properties) =>
        _events.Append("event", json =>
        {
            json.WriteString("name", name);
            // Properties get an object of their own, so one called "name" can't collide with the
            // event's name.
            json.WriteStartObject("properties");
            foreach (var (key, value) in properties) AnalyticsEventLog.WriteValue(json, key, value);
            json.WriteEndObject();
        });

    public void SetUserProperty(string name, object value) =>
        _events.Append("user_property", json =>
        {
            json.WriteString("name", name);
            AnalyticsEventLog.WriteValue(json, "value", value);
        });

    public void ProgressionEvent(EProgressionStatus status, string progression) =>
        _events.Append("progression", json =>
        {
            // Invariant lower case keeps the text the same under every system culture; renaming an
            // enum member changes what is logged.
            json.WriteString("status", status.ToString().ToLowerInvariant());
            json.WriteString("name", progression);
        });
}
