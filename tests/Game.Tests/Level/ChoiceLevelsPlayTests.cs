/*
 * Boots the game with a gate level, lets the character walk through a door, checks how the street
 * or the sky reacted, then loses and checks that the level is back as it began. The tests call
 * WaitForTheTapMenu, WalkThroughTheGate and LoseAndRestart in that order, since each helper relies
 * on the stage the one before it left. The door is not steered: the tests read it from the sign of
 * the character's X and derive their expectations from that.
 */
using System.Numerics;
using Inkguard.Ecs;
using Inkguard.Engine.Animation;
using Inkguard.Engine.Core;
using Inkguard.Engine.Rendering;
using Inkguard.Game.Level;
using Inkguard.Game.Player;
using Inkguard.Game.Tests.App;
using Inkguard.Game.World;

namespace Inkguard.Game.Tests.Level;

/// <summary>The gate levels from their files, through the real loop: walked through a door, lost, restarted.</summary>
public sealed class ChoiceLevelsPlayTests : IDisposable
{
    /// <summary>
    /// xunit builds a new instance for each test, so each has its own folder. The using in the test
    /// ends the boot before Dispose deletes the folder.
    /// </summary>
    private readonly string _folder = BootFixture.NewDataFolder();

    public void Dispose() => BootFixture.DeleteFolder(_folder);

    private static void WaitForTheTapMenu(BootFixture boot)
    {
        // Stages can be null while the game starts; the comparison is then false and the wait goes
        // on.
        Assert.True(boot.FramesUntil(() => boot.Stages?.CurrentStage == EGameStage.GameStart, 900));
        // The pattern also holds when no black screen exists at all, so only an active one keeps
        // the test waiting.
        Assert.True(boot.FramesUntil(() => boot.Runtime.FindObjectOfType<Inkguard.Game.Screens.BlackScreenView>() is not { GameObject.ActiveInHierarchy: true }, 300));
        boot.Frames(45);
    }

    /// <summary>Starts the level from its tap menu and walks the character past the gate, out of enemies' reach.</summary>
    private static (PlayerView Player, GateView Gate) WalkThroughTheGate(BootFixture boot)
    {
        boot.Tap();
        var player = boot.Runtime.FindObjectOfType<PlayerView>()!;
        boot.LevelWorld.Get<PlayerComponent>(player.Entity).HP = 1000;
        var gate = boot.Runtime.FindObjectOfType<GateView>()!;
        float past = gate.Transform.Position.Z + 1;
        Assert.True(boot.FramesUntil(() => player.Transform.Position.Z > past, 60 * 40), "the character never passed the gate");
        return (player, gate);
    }

    /// <summary>
    /// Sets the stage directly instead of draining the health, which WalkThroughTheGate raised to
    /// 1000. It leaves the level at GameStart, waiting for a tap.
    /// </summary>
    private static void LoseAndRestart(BootFixture boot)
    {
        boot.Stages!.ChangeStage(EGameStage.GameOver, 0);
        boot.Frames(60);
        boot.Tap();
        Assert.True(boot.FramesUntil(() => boot.Stages!.CurrentStage == EGameStage.GameStart, 300));
        boot.Frames(30);
    }

    /// <summary>
    /// The three differences are summed, so 0.001 is the allowance for all of them together; alpha
    /// is not compared.
    /// </summary>
    private static void Near(Color expected, Color actual) =>
        Assert.True(MathF.Abs(expected.R - actual.R) + MathF.Abs(expected.G - actual.G) + MathF.Abs(expected.B - actual.B) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void On_the_pet_street_a_door_shows_its_pet_flags_and_mascot_and_a_restart_brings_the_street_back()
    {
        using var boot = new BootFixture(_folder, level: "Level_2");
        var rt = boot.Runtime;
        WaitForTheTapMenu(boot);
        // Inactive objects are included so that hidden flags and mascots are found too, and First
        // throws if the level has no such path.
        GameObject Find(string path) => rt.FindObjectsOfType<Transform>(includeInactive: true).First(t => t.HierarchyPath == path).GameObject;
        var corner = Find("Pet Corner").GetComponent<Animator>()!;
        // Both are looked up before the walk, because the first one is destroyed on the way.
        GameObject onTheWay = Find("Ink Bottles/Ink (1)"), offTheWay = Find("Ink Bottles/Ink (2)");
        var coin = Find("Coins/Coin (1)").GetComponent<CoinView>()!.View!;
        var coinTurn = coin.Rotation;
        GameObject catFlags = Find("Cat Bunting"), dogFlags = Find("Dog Bunting"), bigCat = Find("Big Cat"), bigDog = Find("Big Dog"), bars = Find("Gate/Bars");

        var (player, gate) = WalkThroughTheGate(boot);

        // The road leads through one door or the other; whichever it was, the street follows it.
        bool cat = player.Transform.Position.X < 0;
        Assert.Equal(cat ? "Cat" : "Dog", corner.GetCurrentAnimatorStateInfo(0).Name);
        Assert.Equal((cat, !cat), (catFlags.ActiveSelf, dogFlags.ActiveSelf));
        Assert.Equal((cat, !cat), (bigCat.ActiveSelf, bigDog.ActiveSelf));
        Assert.True(bars.ActiveSelf);
        Assert.False(gate.LeftGateCollider!.Enabled || gate.RightGateCollider!.Enabled);
        Assert.Equal("Beam", player.BeamAnimator!.GetCurrentAnimatorStateInfo(0).Name);
        Assert.True(onTheWay.IsDestroyed);
        Assert.False(offTheWay.IsDestroying);
        Assert.NotEqual(coinTurn, coin.Rotation);

        LoseAndRestart(boot);

        Assert.Equal("Restart", corner.GetCurrentAnimatorStateInfo(0).Name);
        Assert.Equal((false, false, false, false, false), (catFlags.ActiveSelf, dogFlags.ActiveSelf, bigCat.ActiveSelf, bigDog.ActiveSelf, bars.ActiveSelf));
        Assert.True(gate.LeftGateCollider!.Enabled && gate.RightGateCollider!.Enabled);
        Assert.Empty(boot.Errors);
    }

    [Fact]
    public void On_the_season_road_a_door_fades_the_sun_and_a_restart_fades_it_back()
    {
        using var boot = new BootFixture(_folder, level: "Level_3");
        WaitForTheTapMenu(boot);
        var sun = boot.Runtime.FindObjectOfType<DirectionalLight>()!;
        // Kept for the comparison after the restart, as the fade changes the light's colour.
        var start = sun.Color;
        var seasons = boot.Runtime.FindObjectOfType<ChoiceReactiveSkySwitcherView>()!;

        var (player, _) = WalkThroughTheGate(boot);
        bool winter = player.Transform.Position.X < 0;
        var target = seasons.Configs.First(c => c.Choice == (winter ? EGameChoice.Winter : EGameChoice.Summer)).LightColor;
        // Part way through the fade the sun is between the two colours; two seconds on it is there.
        Assert.NotEqual(start, sun.Color);
        // Holds only because WalkThroughTheGate returns soon after the character is one unit past
        // the gate, while the fade still runs. A longer walk would let the sun reach its target
        // and fail here.
        Assert.NotEqual(target, sun.Color);
        Assert.Equal(winter ? "Winter" : "Summer", seasons.Animator!.GetCurrentAnimatorStateInfo(0).Name);
        boot.Frames(150);
        Near(target, sun.Color);

        LoseAndRestart(boot);
        boot.Frames(150);
        Near(start, sun.Color);
        Assert.Equal("Restart", seasons.Animator.GetCurrentAnimatorStateInfo(0).Name);
        Assert.Empty(boot.Errors);
    }
}
