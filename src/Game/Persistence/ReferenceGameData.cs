using System.Text.Json.Serialization;

namespace Inkguard.Game.Persistence;

/// <summary>
/// The reference part of the progress: the owned items, in the order they were added. The list is
/// one object shared by the cached record, the level's game-data component and every record made
/// from it for saving, so a change is seen by all of them at once.
/// </summary>
public struct ReferenceGameData
{
    [JsonConverter(typeof(NullAsEmptyListConverter<ShopItemPlayerData>))]
    public List<ShopItemPlayerData>? PlayerItems;

    /// <summary>Without a list, a new empty one.</summary>
    public ReferenceGameData(List<ShopItemPlayerData>? playerItems)
    {
        PlayerItems = playerItems ?? new List<ShopItemPlayerData>();
    }
}
