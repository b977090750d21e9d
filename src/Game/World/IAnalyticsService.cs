namespace Inkguard.Game.World;

/// <summary>The analytics service as the level's outcome uses it.</summary>
public interface IAnalyticsService
{
    /// <summary>A progression event with status complete, named for instance "Level 3".</summary>
    void ProgressionComplete(string progression);
}
