namespace Inkguard.Game.Persistence;

public static class GameDataVersion
{
    /// <summary>The save-compatibility number of this build. Bump it when old records must not be used.</summary>
    public const int Current = 22;
}
