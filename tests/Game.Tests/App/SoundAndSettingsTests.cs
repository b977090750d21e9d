/*
 * Checks the synthesised sound cues, the volume and camera shake settings and the short visual
 * effects, mostly in a running Level_0. Tests raise cues on GameCues, step frames, and read what
 * the audio module, the shaker or the scene's objects then show. Settings are changed through
 * IGameSettings or by clicking the settings window, and the restart test boots twice on one folder
 * to see them kept. The test class owns that folder, while each test disposes the fixtures it gets
 * from Level.
 */
using Inkguard.Engine.Audio;
using Inkguard.Engine.Storage;
using Inkguard.Game.App;
using Inkguard.Game.Persistence;
using Inkguard.Game.Screens;
using Inkguard.Game.World;

namespace Inkguard.Game.Tests.App;

/// <summary>The game's sounds, the volume and camera shake settings, and the feel of a level's moments.</summary>
public sealed class SoundAndSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test and each theory case, so no saved setting
    /// leaks from one to another.
    /// </summary>
    private readonly string _folder = BootFixture.NewDataFolder();

    public void Dispose() => BootFixture.DeleteFolder(_folder);

    /// <summary>
    /// Starts in Level_0 and returns once it waits for the player's tap, by which time the level's
    /// container can be resolved from. The caller owns the fixture and must dispose it before
    /// booting again on the same folder.
    /// </summary>
    private static BootFixture Level(string folder)
    {
        var boot = new BootFixture(folder, "Level_0", keepPlaying: true);
        Assert.True(boot.FramesUntil(() => boot.Stages?.CurrentStage == EGameStage.GameStart, 900));
        return boot;
    }

    private static T Resolve<T>(BootFixture boot) where T : class => boot.LevelContext!.Container!.Resolve<T>();

    [Fact]
    public void Every_cue_has_a_short_sound_of_its_own_within_full_scale()
    {
        var bank = SoundBank.Synthesise();
        Assert.Equal(Enum.GetValues<EGameCue>().Length, bank.Clips.Count);
        foreach (var cue in Enum.GetValues<EGameCue>())
        {
            var clip = bank[cue];
            Assert.NotEmpty(clip.Samples);
            Assert.All(clip.Samples, s => Assert.InRange(s, -1f, 1f));
            Assert.Contains(clip.Samples, s => MathF.Abs(s) > 0.1f); // heard, not silence
            Assert.InRange(clip.Seconds, 0.01f, 1f);
        }
        Assert.Equal(bank.Clips.Count, bank.Clips.Select(c => c.Name).Distinct().Count());
        // Compares two separate syntheses sample by sample, so any unseeded randomness in making a
        // clip would fail here.
        Assert.Equal(bank.Clips.Select(c => c.Samples), SoundBank.Synthesise().Clips.Select(c => c.Samples)); // the same at every start
    }

    [Fact]
    public void Many_crushes_in_one_frame_play_one_crunch_at_the_players_volume_and_none_with_the_effects_off()
    {
        using var boot = Level(_folder);
        var audio = boot.Runtime.Module<AudioModule>();
        var cues = boot.Runtime.Module<GameCues>();
        var settings = Resolve<IGameSettings>(boot);
        Assert.Equal(SoundVolume.DefaultPercent, settings.SoundVolume);

        // Fifty raises of one cue within a frame must give one play, while a different cue in the
        // same frame keeps its own, in the order raised.
        for (int i = 0; i < 50; i++) cues.Raise(EGameCue.EnemyCrushed);
        cues.Raise(EGameCue.BarrelBlast);
        boot.Frames(1);
        // The volume 0.8 is the default of 80 percent divided by 100.
        Assert.Equal([("crunch", 0.8f), ("blast", 0.8f)], audio.LastFramePlays.Select(p => (p.Clip.Name, p.Volume)));

        settings.SoundVolume = 25;
        cues.Raise(EGameCue.MenuClick);
        boot.Frames(1);
        Assert.Equal(0.25f, Assert.Single(audio.LastFramePlays).Volume, 3);

        // At zero nothing is played at all, rather than a clip played at volume 0.
        settings.SoundVolume = 0;
        cues.Raise(EGameCue.MenuClick);
        boot.Frames(1);
        Assert.Empty(audio.LastFramePlays);

        // The volume goes back up first, so the silence that follows can only come from the
        // effects switch.
        settings.SoundVolume = 100;
        Resolve<BrioAudio>(boot).SoundFxEnabled = false;
        cues.Raise(EGameCue.LevelWon);
        boot.Frames(1);
        Assert.Empty(audio.LastFramePlays);
    }

    [Fact]
    public void Volume_and_camera_shake_survive_a_restart_and_the_shake_switch_governs_the_blast()
    {
        // The block disposes the first fixture before the second boots on the same folder, which
        // makes this a real restart.
        using (var boot = Level(_folder))
        {
            var shaker = boot.Runtime.Module<CameraShakeVibrator>();
            boot.Runtime.Module<GameCues>().Raise(EGameCue.BarrelBlast);
            Assert.Equal(1, shaker.Count);
            Assert.InRange(shaker.LastDuration, 0.01f, GameFeedback.BlastShakeMilliseconds / 1000f);

            // Through the settings window, as the player would.
            var view = boot.Runtime.FindObjectOfType<SettingsView>(includeInactive: true)!;
            // Each click takes off 10 percent: three of them bring the default 80 to 50.
            view.VolumeDown!.Click();
            view.VolumeDown.Click();
            view.VolumeDown.Click();
            view.Shake!.Click();
            Assert.Equal(SettingsViewController.VolumeText(50), view.VolumeLabel!.Value);
            Assert.Equal(SettingsViewController.ShakeOffText, view.ShakeLabel!.Value);
            // The save is made by a system that runs with the frames, so its log line is looked
            // for only after stepping.
            boot.Frames(2);
            Assert.Contains(boot.Lines, l => l.Message == SaveGameDataSystem.SavedLogLine);

            boot.Runtime.Module<GameCues>().Raise(EGameCue.BarrelBlast);
            Assert.Equal(1, shaker.Count); // the shake is off
        }

        using var again = Level(_folder);
        var settings = Resolve<IGameSettings>(again);
        Assert.Equal(50, settings.SoundVolume);
        Assert.False(settings.CameraShake);
        Assert.Equal(0.5f, Resolve<SoundVolume>(again).Percent / 100f);
        var record = again.LevelContext!.Container!.Resolve<Inkguard.Ecs.EcsWorld>().GetFilter<Inkguard.Ecs.EcsFilter<GameDataComponent>>();
        // The record keeps the switch inverted: CameraShake false is stored as DisabledVibration
        // true.
        Assert.True(record.Get1(0).ValueGameData.DisabledVibration);
        Assert.Empty(again.Warnings);
    }

    [Fact]
    public void A_crush_leaves_a_puff_that_goes_and_a_catch_flashes_the_character_back_to_its_colours()
    {
        using var boot = Level(_folder);
        var cues = boot.Runtime.Module<GameCues>();
        var at = new System.Numerics.Vector3(1, 0, 30);
        cues.Raise(EGameCue.EnemyCrushed, at);
        // The puff exists as soon as the cue is raised, with no frame stepped; it must still be
        // there after 10 frames and be gone after 40.
        var puff = boot.Runtime.FindObjectOfType<PuffEffect>();
        Assert.NotNull(puff);
        Assert.Equal(at, puff.Transform.Position);
        boot.Frames(10);
        Assert.NotNull(boot.Runtime.FindObjectOfType<PuffEffect>());
        boot.Frames(30);
        Assert.Null(boot.Runtime.FindObjectOfType<PuffEffect>());

        var character = boot.Runtime.FindObjectOfType<Inkguard.Game.Player.PlayerView>()!;
        var renderers = character.GameObject.GetComponentsInChildren<Inkguard.Engine.Rendering.MeshRenderer>();
        Assert.NotEmpty(renderers);
        // ToArray matters: a lazy query would read the colours again at the end and compare them
        // with themselves.
        var colours = renderers.Select(r => r.Color).ToArray();
        cues.Raise(EGameCue.Caught, character.Transform.Position);
        // A second flash that took the tinted colour for the character's own would leave it tinted
        // for good.
        cues.Raise(EGameCue.Caught, character.Transform.Position); // a second catch at once: still back to its own colours
        boot.Frames(4);
        Assert.Contains(renderers, r => r.Color != colours[Array.IndexOf(renderers, r)]);
        boot.Frames(20);
        Assert.Equal(colours, renderers.Select(r => r.Color));
    }

    /// <summary>
    /// One case for each way to be unusable: above 100, below 0, a fraction, and text. Each must be
    /// named in the warning by its own wording.
    /// </summary>
    [Theory]
    [InlineData("{\"ints\":{\"soundvolume\":250},\"floats\":{},\"strings\":{}}", "is 250")]
    [InlineData("{\"ints\":{\"soundvolume\":-1},\"floats\":{},\"strings\":{}}", "is -1")]
    [InlineData("{\"ints\":{},\"floats\":{\"soundvolume\":0.5},\"strings\":{}}", "is the fraction 0.5")]
    [InlineData("{\"ints\":{},\"floats\":{},\"strings\":{\"soundvolume\":\"loud\"}}", "is the text \"loud\"")]
    public void A_volume_the_game_cannot_use_falls_back_to_the_default_with_a_warning(string preferences, string says)
    {
        // Written before the boot, since the stored volume is read as the game starts.
        File.WriteAllText(Path.Combine(_folder, Preferences.FileName), preferences);
        using var boot = Level(_folder);
        Assert.Equal(SoundVolume.DefaultPercent, Resolve<IGameSettings>(boot).SoundVolume);
        var warning = Assert.Single(boot.Warnings, w => w.StartsWith("The sound volume", StringComparison.Ordinal));
        Assert.Equal($"The sound volume \"soundvolume\" in the preferences {says}, not a whole percent from 0 to 100: using 80 %.", warning);
    }
}
