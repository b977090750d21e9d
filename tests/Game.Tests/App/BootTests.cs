/*
 * Starts the game as a new player would, with an empty data folder, and checks what is on screen
 * and on disk once the tap menu is reached. BootFixture runs the frames; the test then compares
 * the menu, the logs and the save file.
 */
using Inkguard.Game.App;
using Inkguard.Game.Persistence;
using Inkguard.Game.Screens;
using Inkguard.Game.World;

namespace Inkguard.Game.Tests.App;

public sealed class BootTests
{
    [Fact]
    public void A_new_player_gets_the_fresh_record_and_the_game_fades_into_Level_0_waiting_at_the_tap_menu()
    {
        var folder = BootFixture.NewDataFolder();
        try
        {
            // Declared inside the try, so the runtime is disposed before the finally block deletes
            // its folder.
            using var boot = new BootFixture(folder);
            Assert.True(boot.FramesUntil(() => boot.Stages?.CurrentStage == EGameStage.GameStart, 400));
            Assert.Equal("Level_0", boot.Runtime.Scenes.ActiveSceneName);
            Assert.Equal(RunnerMainMenuViewController.StartText, boot.Menu!.Subtitle!.Value);
            Assert.True(boot.Menu.GameObject.ActiveInHierarchy);
            Assert.Empty(boot.Errors);
            Assert.Empty(boot.Warnings);
            // The save is compared as text, so property order and spacing count too.
            Assert.Equal(
                """{"GameData":{"ValueGameData":{"UpdateVersionShot":22,"EarnedStars":0,"EarnedGems":0,"CurrentLevelIndex":0,"CurrentMapIndex":0,"IsNextLevelUnlocked":false,"EquippedWeapon":{"Name":"","Index":0,"ItemType":0},"IsNewItemAvaibleNotification":false,"DisabledVibration":false},"ReferenceGameData":{"PlayerItems":[]}}}""",
                File.ReadAllText(Path.Combine(folder, CommonGameDataInstaller.SaveFileName)));
        }
        finally
        {
            BootFixture.DeleteFolder(folder);
        }
    }
}
