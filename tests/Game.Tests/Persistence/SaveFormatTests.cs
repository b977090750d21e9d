/*
 * Fixes the JSON text of the save record and the rules for reading it back, because existing save
 * files depend on both. Writing is compared character by character; reading is tried with
 * reordered, unknown, missing and wrongly typed members. The last test leaves JSON aside and shows
 * which parts of the record are copied on assignment and which stay shared, a rule that saving
 * from the game world relies on.
 */
using Inkguard.Game.Persistence;

namespace Inkguard.Game.Tests.Persistence;

public class SaveFormatTests
{
    [Fact]
    public void A_new_record_is_written_on_one_line_with_an_empty_name_and_an_empty_list()
    {
        // A record made without constructor arguments holds null for both the name and the list.
        // The writer turns these into an empty string and an empty array, so null never appears in
        // the text.
        var record = new CommonGameData();
        Assert.Null(record.GameData.ReferenceGameData.PlayerItems);
        Assert.Null(record.GameData.ValueGameData.EquippedWeapon.Name);

        // The shared constant carries version 22, while a bare record has 0, so that one number is
        // swapped before comparing.
        Assert.Equal(DataFolderFixture.FreshRecordJson.Replace("\"UpdateVersionShot\":22", "\"UpdateVersionShot\":0", StringComparison.Ordinal),
            GameDataJson.Write(record));
    }

    [Fact]
    public void Every_member_round_trips_in_field_order_with_enums_as_numbers_and_without_the_dates()
    {
        // The written members get values other than their defaults, so one that is dropped or
        // swapped shows up in the comparison. The two dates are set as well, to prove that they
        // are left out.
        var record = new CommonGameData
        {
            GameData = new GameDataComponent(
                new ValueGameData
                {
                    FirstPlayDate = new DateTime(2026, 1, 2),
                    UpdateVersionShot = 22,
                    CurrentLevelStartTime = new DateTime(2026, 1, 3),
                    EarnedStars = 5,
                    EarnedGems = -3,
                    CurrentLevelIndex = 41,
                    CurrentMapIndex = 4,
                    IsNextLevelUnlocked = true,
                    EquippedWeapon = new GameItemID("Épée", 2, EItemType.Weapon),
                    IsNewItemAvaibleNotification = true,
                    DisabledVibration = true,
                },
                new ReferenceGameData(new List<ShopItemPlayerData>
                {
                    new(new GameItemID("Épée", 2, EItemType.Weapon), 1),
                    new(new GameItemID("cap", 0, EItemType.Skin), 3),
                })),
        };

        var json = GameDataJson.Write(record);
        Assert.Equal(
            "{\"GameData\":{\"ValueGameData\":{\"UpdateVersionShot\":22,\"EarnedStars\":5,\"EarnedGems\":-3,\"CurrentLevelIndex\":41,"
            + "\"CurrentMapIndex\":4,\"IsNextLevelUnlocked\":true,\"EquippedWeapon\":{\"Name\":\"\\u00C9p\\u00E9e\",\"Index\":2,\"ItemType\":1},"
            + "\"IsNewItemAvaibleNotification\":true,\"DisabledVibration\":true},\"ReferenceGameData\":{\"PlayerItems\":["
            + "{\"itemID\":{\"Name\":\"\\u00C9p\\u00E9e\",\"Index\":2,\"ItemType\":1},\"ObtainedCount\":1},"
            + "{\"itemID\":{\"Name\":\"cap\",\"Index\":0,\"ItemType\":2},\"ObtainedCount\":3}]}}}",
            json);

        Assert.True(GameDataJson.TryRead<CommonGameData>(json, out var back));
        var value = back.GameData.ValueGameData;
        Assert.Equal(DateTime.MinValue, value.FirstPlayDate);
        Assert.Equal(DateTime.MinValue, value.CurrentLevelStartTime);
        // The dates are not in the text and come back as DateTime.MinValue, so the expected value
        // has them reset before the comparison by value.
        Assert.Equal(record.GameData.ValueGameData with { FirstPlayDate = default, CurrentLevelStartTime = default }, value);
        Assert.Equal(record.GameData.ReferenceGameData.PlayerItems, back.GameData.ReferenceGameData.PlayerItems);
    }

    [Fact]
    public void A_file_is_read_by_member_name_skipping_unknown_members_and_leaving_missing_ones_at_zero()
    {
        // Mixes the cases a reader must survive: unknown members with nested content, members out
        // of order, a name in the wrong case, a date the format ignores, and no ReferenceGameData
        // at all.
        const string text = """
            { "Extra": [1, {"x": null}],
              "GameData": { "ValueGameData": { "CurrentMapIndex": 3, "earnedgems": 9, "Unknown": {"a": [true]},
                                               "FirstPlayDate": "2020-01-01T00:00:00", "UpdateVersionShot": 22 } } }
            """;

        using var data = new DataFolderFixture();
        data.WriteSave(text);

        var record = data.Dao().Load();
        Assert.NotNull(record);
        var value = record.GameData.ValueGameData;
        Assert.Equal(22, value.UpdateVersionShot);
        Assert.Equal(3, value.CurrentMapIndex);
        Assert.Equal(0, value.EarnedGems);  // names are case-sensitive
        Assert.Equal(DateTime.MinValue, value.FirstPlayDate);
        // A weapon absent from the text equals GameItemID.Empty, so callers can compare against
        // that instead of checking for a missing member.
        Assert.Equal(GameItemID.Empty, value.EquippedWeapon);
        // The list is empty and not null even though its whole parent is absent, unlike in a
        // record made with new.
        Assert.NotNull(record.GameData.ReferenceGameData.PlayerItems);
        Assert.Empty(record.GameData.ReferenceGameData.PlayerItems);
    }

    /// <summary>
    /// Some of these are valid JSON of the wrong shape, such as a number for an object, the text
    /// "5" for the number 5, or an object for a list. Nothing is converted, and one wrong member
    /// rejects the whole record, so a caller never gets a half-filled one.
    /// </summary>
    [Theory]
    [InlineData("{")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[]")]
    [InlineData("{\"GameData\":5}")]
    [InlineData("{\"GameData\":{\"ValueGameData\":{\"EarnedStars\":\"5\"}}}")]
    [InlineData("{\"GameData\":{\"ReferenceGameData\":{\"PlayerItems\":{}}}}")]
    [InlineData("{\"GameData\":{\"ValueGameData\":{\"EquippedWeapon\":{\"Name\":5}}}}")]
    public void Text_that_is_not_the_record_yields_no_record(string text)
    {
        Assert.False(GameDataJson.TryRead<CommonGameData>(text, out var record));
        Assert.Null(record);
    }

    [Fact]
    public void The_component_copies_values_but_shares_the_item_list()
    {
        var items = new List<ShopItemPlayerData> { new(new GameItemID("cap", 0, EItemType.Skin), 1) };
        var cached = new CommonGameData { GameData = new GameDataComponent(new ValueGameData { EarnedStars = 1 }, new ReferenceGameData(items)) };

        // Assigning the component copies its values, so setting 10 stars on the copy leaves the
        // cached record at 1. The list inside is a reference, so clearing it through the copy
        // empties the cached one too.
        var inWorld = cached.GameData;
        inWorld.ValueGameData.EarnedStars = 10;
        inWorld.ReferenceGameData.PlayerItems!.Clear();
        var forSaving = new CommonGameData { GameData = inWorld };

        Assert.Equal(1, cached.GameData.ValueGameData.EarnedStars);
        Assert.Empty(cached.GameData.ReferenceGameData.PlayerItems!);
        Assert.Same(cached.GameData.ReferenceGameData.PlayerItems, forSaving.GameData.ReferenceGameData.PlayerItems);
        // Passing null to the constructor yields a real list; skipping the constructor, as new
        // CommonGameData() does, leaves null.
        Assert.NotNull(new ReferenceGameData(null).PlayerItems);
    }
}
