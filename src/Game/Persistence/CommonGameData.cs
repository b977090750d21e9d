using System.Text.Json.Serialization;

namespace Inkguard.Game.Persistence;

/// <summary>
/// The stored unit of the player's progress. A new one has every value zero, false or the minimum
/// date, the empty equipped weapon and no item list at all (absent, not empty). Read from a file,
/// it always has a list (empty when the file has none).
/// </summary>
public sealed class CommonGameData : IJsonOnDeserialized
{
    public GameDataComponent GameData;

    void IJsonOnDeserialized.OnDeserialized() => GameData.ReferenceGameData.PlayerItems ??= new List<ShopItemPlayerData>();
}
