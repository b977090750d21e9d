namespace Inkguard.Game.World;

/// <summary>The stages of a level scene.</summary>
public enum EGameStage
{
    /// <summary>No stage is active.</summary>
    Empty = 0,
    GameStart = 1,
    MainMenu = 2,
    MenuShop = 3,
    Play = 4,
    Pause = 5,
    GameOver = 6,
    LevelCompleted = 7,
    Restart = 8,
    /// <summary>Between the two phases of a timed change; never requested directly.</summary>
    Transition = 9,
    LoadNextLevel = 10,
}
