using System.Text.Json.Serialization;

namespace Inkguard.Game.Persistence;

/// <summary>
/// The value part of the player's progress. The field order is the member order of the save file;
/// the two dates are never stored (on load they stay <see cref="DateTime.MinValue"/>).
/// </summary>
public struct ValueGameData
{
    /// <summary>When the player first played; set when a fresh record is made.</summary>
    [JsonIgnore] public DateTime FirstPlayDate;

    /// <summary>Save-compatibility number; a record with another than <see cref="GameDataVersion.Current"/> is replaced at start.</summary>
    public int UpdateVersionShot;

    /// <summary>When the running level started; set by the level's start-up.</summary>
    [JsonIgnore] public DateTime CurrentLevelStartTime;

    public int EarnedStars;
    public int EarnedGems;

    /// <summary>Zero-based ordinal of the level being played; it only grows.</summary>
    public int CurrentLevelIndex;

    /// <summary>Number of the level scene to load ("Level_{n}").</summary>
    public int CurrentMapIndex;

    public bool IsNextLevelUnlocked;
    public GameItemID EquippedWeapon;
    public bool IsNewItemAvaibleNotification;
    public bool DisabledVibration;
}
