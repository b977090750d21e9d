/*
 * Gives out level handles that share one event log, and turns each call on a handle into a "level"
 * record holding the level's index and the called method's name.
 */
using Inkguard.Game.World;

namespace Inkguard.Game.App;

/// <summary>The publisher's service of this build: each level handle writes its calls to the local event log.</summary>
public sealed class EventLogPublisher : IPublisherAnalytics
{
    private readonly AnalyticsEventLog _events;

    public EventLogPublisher(AnalyticsEventLog events)
    {
        _events = events;
    }

    public ILevel GetLevel(int index) => new Level(_events, index);

    private sealed class Level(AnalyticsEventLog events, int index) : ILevel
    {
        public void ProgressionStart() => Write(nameof(ProgressionStart));
        public void ProgressionComplete() => Write(nameof(ProgressionComplete));
        public void ProgressionFailed() => Write(nameof(ProgressionFailed));
        public void Reset() => Write(nameof(Reset));

        /// <summary>
        /// GetLevel(3).ProgressionStart() writes level 3 and call "ProgressionStart"; the text
        /// comes from nameof, so renaming a method changes the log.
        /// </summary>
        private void Write(string call) => events.Append("level", json =>
        {
            json.WriteNumber("level", index);
            json.WriteString("call", call);
        });
    }
}
