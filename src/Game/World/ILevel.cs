namespace Inkguard.Game.World;

/// <summary>
/// The publisher's handle of the level being played. Every call may come in any order and any
/// number of times; nothing the game does depends on what it reports.
/// </summary>
public interface ILevel
{
    void ProgressionStart();
    void ProgressionComplete();
    void ProgressionFailed();
    void Reset();
}
