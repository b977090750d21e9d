namespace Inkguard.Game.Persistence;

/// <summary>One item the player owns, and how many of it.</summary>
public struct ShopItemPlayerData
{
    /// <summary>Which item (stored as the member "itemID").</summary>
    public GameItemID itemID;
    public int ObtainedCount;

    public ShopItemPlayerData(GameItemID itemId, int obtainedCount)
    {
        itemID = itemId;
        ObtainedCount = obtainedCount;
    }
}
