using System.Globalization;
using Inkguard.Engine.Storage;

namespace Inkguard.Game.Persistence;

/// <summary>
/// What the splash scene does with the record once per start, before the first level loads:
/// a record from an older (or newer) build is replaced by a fresh one and saved, and a map with
/// no level scene in this build falls back to map 0.
/// </summary>
public static class CommonGameDataStartup
{
    /// <summary>The level scene of map n.</summary>
    public const string LevelSceneNameFormat = "Level_{0}";

    /// <summary>The preference that makes the stick tutorial show again.</summary>
    public const string StickTutorialKey = "StickTutorial";

    public static string LevelSceneName(int mapIndex) =>
        string.Format(CultureInfo.InvariantCulture, LevelSceneNameFormat, mapIndex);

    /// <summary>
    /// Applies the compatibility reset and returns the map whose level scene to load.
    /// </summary>
    /// <param name="isSceneInBuild">Whether the build has a scene of that name.</param>
    /// <param name="now">The local time now; the fresh record's first-play date.</param>
    public static int PrepareRecord(
        ICommonGameDataService<CommonGameData> service,
        Preferences preferences,
        Func<string, bool> isSceneInBuild,
        DateTime now)
    {
        ArgumentNullException.ThrowIfNull(service);
        ArgumentNullException.ThrowIfNull(preferences);
        ArgumentNullException.ThrowIfNull(isSceneInBuild);

        var record = service.GetData();
        var firstPlay = record.GameData.ValueGameData.FirstPlayDate;
        if (firstPlay == DateTime.MinValue) firstPlay = now;

        if (record.GameData.ValueGameData.UpdateVersionShot != GameDataVersion.Current)
        {
            preferences.SetInt(StickTutorialKey, 1);
            service.Remove();
            record = CreateFresh(firstPlay);
            service.Save(record);
        }

        int map = record.GameData.ValueGameData.CurrentMapIndex;
        if (!isSceneInBuild(LevelSceneName(map)))
        {
            // Not saved here: the next save during play writes it.
            record.GameData.ValueGameData.CurrentMapIndex = 0;
            map = 0;
        }
        return map;
    }

    /// <summary>The record of a new player.</summary>
    public static CommonGameData CreateFresh(DateTime firstPlayDate) => new()
    {
        GameData = new GameDataComponent(
            new ValueGameData
            {
                FirstPlayDate = firstPlayDate,
                UpdateVersionShot = GameDataVersion.Current,
                EquippedWeapon = GameItemID.Empty,
                CurrentLevelStartTime = DateTime.MinValue,
            },
            new ReferenceGameData(new List<ShopItemPlayerData>())),
    };
}
