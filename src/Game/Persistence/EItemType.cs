namespace Inkguard.Game.Persistence;

/// <summary>The kind of a shop item. Stored as its number.</summary>
public enum EItemType
{
    Null = 0,
    Weapon = 1,
    Skin = 2,
}
