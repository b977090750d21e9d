namespace Inkguard.Game.World;

/// <summary>The publisher's service: it hands out the handle of any level, by the level's index.</summary>
public interface IPublisherAnalytics
{
    ILevel GetLevel(int index);
}
