using System.Numerics;
using Inkguard.Ecs;
using Inkguard.Game.App;
using Inkguard.Game.Level;
using Inkguard.Game.Persistence;
using Inkguard.Game.Player;
using Inkguard.Game.World;

namespace Inkguard.Game.Tests.App;

/// <summary>Real levels from their scene files, through the real loop, with taps as pointer input.</summary>
public sealed class PlayThroughTests : IDisposable
{
    private readonly string _folder = BootFixture.NewDataFolder();

    public void Dispose() => BootFixture.DeleteFolder(_folder);

    private static PlayerView Character(BootFixture boot) => boot.Runtime.FindObjectOfType<PlayerView>()!;

    /// <summary>
    /// Plays the current level from its tap menu to the finish. Enemies may come at the character:
    /// it is given hit points enough that the walk itself is what is tested.
    /// </summary>
    private static void PlayToFinish(BootFixture boot)
    {
        boot.TapAt(EGameStage.GameStart, 900);
        // A level whose spawners are all spent, or that has none, is won as play begins; the character walks on.
        Assert.True(boot.FramesUntil(() => boot.Stages!.CurrentStage is EGameStage.Play or EGameStage.LevelCompleted, 60));
        var player = Character(boot);
        boot.LevelWorld.Get<PlayerComponent>(player.Entity).HP = 1000;
        var finish = boot.Runtime.FindObjectOfType<FinishView>()!.Transform.Position;
        Assert.True(player.Animator.GetBool(HumanoidView.IsRun));
        Assert.True(boot.FramesUntil(() => Vector3.Distance(player.Transform.Position, finish) < 1f, 60 * 60), "the character never reached the finish");
        Assert.Equal(EGameStage.LevelCompleted, boot.Stages!.CurrentStage);
    }

    private string[] Progressions() => File.ReadAllLines(Path.Combine(_folder, AnalyticsEventLog.FileName))
        .Where(l => l.Contains("\"kind\":\"progression\"", StringComparison.Ordinal)).ToArray();

    [Fact]
    public void Level_0_is_played_to_the_finish_where_the_character_dances_the_finish_celebrates_and_the_win_is_reported_once()
    {
        using var boot = new BootFixture(_folder);
        var camera = boot.Runtime.FindObjectOfType<MainCameraGroup>();

        PlayToFinish(boot);
        boot.Frames(60);

        var player = Character(boot);
        Assert.True(player.Animator.GetCurrentAnimatorStateInfo(0).IsName("Dance"));
        Assert.True(boot.Runtime.FindObjectOfType<FinishView>()!.Effects!.GameObject.ActiveSelf);
        // The camera came along, behind and above the character.
        var group = boot.Runtime.FindObjectOfType<MainCameraGroup>()!;
        Assert.InRange(group.Camera.Transform.Position.Z, player.Transform.Position.Z - 12, player.Transform.Position.Z - 3);
        Assert.True(group.Camera.Transform.Position.Y > player.Transform.Position.Y + 4);
        var reported = Assert.Single(Progressions());
        Assert.Contains("\"name\":\"Level 0\"", reported);
        Assert.Empty(boot.Errors);
    }

    [Fact]
    public void Five_wins_in_a_row_from_a_fresh_record_count_five_levels_and_open_the_maps_in_order()
    {
        using var boot = new BootFixture(_folder);

        for (int win = 0; win < 5; win++)
        {
            Assert.True(boot.FramesUntil(() => boot.Stages?.CurrentStage == EGameStage.GameStart, 900));
            Assert.Equal($"Level_{win}", boot.Runtime.Scenes.ActiveSceneName);
            PlayToFinish(boot);
            boot.TapAt(EGameStage.LevelCompleted, 900);
            Assert.Equal(EGameStage.LoadNextLevel, boot.Stages!.CurrentStage);
        }
        Assert.True(boot.FramesUntil(() => boot.Stages?.CurrentStage == EGameStage.GameStart, 900));

        Assert.Equal("Level_5", boot.Runtime.Scenes.ActiveSceneName);
        var saved = File.ReadAllText(Path.Combine(_folder, CommonGameDataInstaller.SaveFileName));
        Assert.Contains("\"CurrentLevelIndex\":5,\"CurrentMapIndex\":5,", saved);
        Assert.Equal(["Level 0", "Level 1", "Level 2", "Level 3", "Level 4"], Progressions().Select(l => l.Split("\"name\":\"")[1].Split('"')[0]));
        Assert.Empty(boot.Errors);
    }
}
