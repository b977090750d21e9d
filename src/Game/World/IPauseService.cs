namespace Inkguard.Game.World;

/// <summary>The pause of a level in play, and what its menu offers.</summary>
public interface IPauseService
{
    bool IsPaused { get; }

    /// <summary>Freezes the level and opens the pause menu (only while playing).</summary>
    void Pause();

    void Resume();

    /// <summary>Resumes and restarts the level, as after a loss.</summary>
    void RestartLevel();

    void OpenSettings();

    /// <summary>Ends the game.</summary>
    void Quit();
}
