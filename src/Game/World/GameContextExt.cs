namespace Inkguard.Game.World;

/// <summary>What the level's record says about the level being played, for those that read no record themselves.</summary>
public static class GameContextExt
{
    /// <summary>The number of the level being played (from 0); 0 while the record is not yet in the world.</summary>
    public static int CurrentLevelIndex(this GameContext context) =>
        context.GameData is { IsEmpty: false } data ? data.Get1(0).ValueGameData.CurrentLevelIndex : 0;
}
