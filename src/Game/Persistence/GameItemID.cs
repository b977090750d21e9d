using System.Text.Json.Serialization;

namespace Inkguard.Game.Persistence;

/// <summary>
/// Which item: its name, its number within its kind, and its kind. The empty identity (no item)
/// has no name, index 0 and kind <see cref="EItemType.Null"/>; it is stored with the name "".
/// </summary>
public struct GameItemID : IEquatable<GameItemID>
{
    [JsonConverter(typeof(NullAsEmptyStringConverter))]
    public string? Name;
    public int Index;
    public EItemType ItemType;

    public GameItemID(string? name, int index, EItemType itemType)
    {
        Name = name;
        Index = index;
        ItemType = itemType;
    }

    public static GameItemID Empty => default;

    public readonly bool Equals(GameItemID other) =>
        string.Equals(Name, other.Name, StringComparison.Ordinal) && Index == other.Index && ItemType == other.ItemType;

    public override readonly bool Equals(object? obj) => obj is GameItemID other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(Name, Index, ItemType);
    public static bool operator ==(GameItemID left, GameItemID right) => left.Equals(right);
    public static bool operator !=(GameItemID left, GameItemID right) => !left.Equals(right);
    public override readonly string ToString() => $"{ItemType} {Index} \"{Name}\"";
}
