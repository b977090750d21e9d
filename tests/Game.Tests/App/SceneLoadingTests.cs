/*
 * Boots the whole game on a throwaway data folder and checks how scenes are swapped, which map a
 * start loads, and what a start leaves in the preferences and the event log. Each test makes its
 * folder, starts a BootFixture on it, steps frames until a condition holds or a fixed count has
 * passed, and deletes the folder in a finally block. The fixture is declared inside the try, so it
 * is disposed before its folder goes. PipelineJournal serves the load test, which needs the order
 * and frame numbers of the steps as well as the end state.
 */
using Inkguard.Engine.Composition;
using Inkguard.Engine.Core;
using Inkguard.Engine.Storage;
using Inkguard.Game.App;
using Inkguard.Game.Persistence;
using Inkguard.Game.Screens;
using Inkguard.Game.Windows;
using Inkguard.Game.World;

namespace Inkguard.Game.Tests.App;

public sealed class SceneLoadingTests
{
    /// <summary>Writes what the pipeline does, each with the frame it happened in.</summary>
    private sealed class PipelineJournal
    {
        /// <summary>
        /// Appended as each event is raised, so the list order is the order of events even when
        /// several share a frame number.
        /// </summary>
        public List<(string What, long Frame)> Steps { get; } = new();

        /// <summary>
        /// Hears only what happens after it is constructed, so create it before the load under test
        /// and after any earlier cover has gone.
        /// </summary>
        public PipelineJournal(BootFixture boot)
        {
            var rt = boot.Runtime;
            rt.Scenes.SceneLoaded += s => Add($"load {s.Name}");
            rt.Scenes.SceneUnloaded += s => Add($"unload {s.Name}");
            boot.Application.Container.SignalBus.Subscribe<SignalBlackScreen>(s => Add(s.IsShow ? "cover" : "uncover"));
            void Add(string what) => Steps.Add((what, rt.Time.FrameCount));
        }

        public IEnumerable<string> Names => Steps.Select(s => s.What);

        /// <summary>
        /// Takes the latest step of that name, as a name can recur, and throws when the step never
        /// happened, which fails the test.
        /// </summary>
        public long FrameOf(string what) => Steps.Last(s => s.What == what).Frame;
    }

    [Fact]
    public void A_load_covers_at_once_swaps_the_scenes_behind_the_black_runs_the_level_and_uncovers_15_frames_later()
    {
        var folder = BootFixture.NewDataFolder();
        try
        {
            // The splash's load is asked for while the splash scene loads, before a journal could listen: follow the second.
            using var boot = new BootFixture(folder);
            Assert.True(boot.FramesUntil(() => boot.Stages?.CurrentStage == EGameStage.GameStart, 400));
            Assert.Equal("Level_0", boot.Loader.CurrentScene);
            Assert.Null(boot.Runtime.Scenes.GetSceneByName(GameBoot.SplashScene));
            // Both loads are of "Level_0", so the name cannot tell the old level from the new one;
            // this reference can.
            var firstLevel = boot.LevelContext!;
            var project = boot.Windows(EWindowLayer.Project);
            // The first load's black screen must have left the stack, or the checks below could
            // mistake it for the cover of the second load.
            Assert.True(boot.FramesUntil(() => !project.Stack.Any(), 120));
            var journal = new PipelineJournal(boot);

            boot.Loader.LoadScene("Level_0");

            // The black screen is on the project stack from the call itself, and the loader already names the new scene.
            Assert.IsType<BlackScreenWindow>(Assert.Single(project.Stack));
            Assert.Equal("Level_0", boot.Loader.CurrentScene);
            Assert.True(boot.FramesUntil(() => !boot.Loader.IsLoading, 400));
            // The intermediate scene is loaded before the old level is unloaded and goes only
            // after the new level is in, so there is a loaded scene at each step of the swap.
            Assert.Equal(["cover", "load LoadingScene", "unload Level_0", "load Level_0", "unload LoadingScene", "uncover"], journal.Names);
            Assert.NotSame(firstLevel, boot.LevelContext);
            Assert.True(firstLevel.Container!.IsDisposed);
            // The level's context runs as the intermediate scene goes, at the end of a frame; 15 whole frames
            // pass, and the next one's timers start the fade back.
            Assert.Equal(SceneLoadingManager.SettleFrames, journal.FrameOf("uncover") - journal.FrameOf("unload LoadingScene") - 1);
            // The cover lasted its second of real time before anything was unloaded.
            Assert.InRange(journal.FrameOf("unload Level_0") - journal.FrameOf("cover"), 60, 64);

            // IsLoading is already false here while the window is still on the stack: loading ends
            // as the fade back starts, not when it is over.
            Assert.IsType<BlackScreenWindow>(Assert.Single(project.Stack));
            Assert.True(boot.FramesUntil(() => !project.Stack.Any(), 70));
            Assert.True(boot.FramesUntil(() => boot.Stages?.CurrentStage == EGameStage.GameStart, 5));
            Assert.Empty(boot.Errors);
            Assert.Empty(boot.Warnings);
        }
        finally
        {
            BootFixture.DeleteFolder(folder);
        }
    }

    [Fact]
    public void The_first_load_unloads_the_splash_and_a_second_load_asked_for_meanwhile_is_refused_naming_both_scenes()
    {
        var folder = BootFixture.NewDataFolder();
        try
        {
            using var boot = new BootFixture(folder);
            var unloaded = new List<string>();
            // The splash is unloaded only as frames are stepped, so subscribing right after
            // construction is early enough to catch it.
            boot.Runtime.Scenes.SceneUnloaded += s => unloaded.Add(s.Name);
            Assert.True(boot.Loader.IsLoading);

            // The refused call neither throws nor replaces the running load: it leaves one
            // warning, and Level_0 is still the active scene at the end.
            boot.Loader.LoadScene("Level_3");

            Assert.Equal(["[SceneLoadingManager] \"Level_3\" is not loaded: \"Level_0\" is still loading."], boot.Warnings);
            Assert.True(boot.FramesUntil(() => !boot.Loader.IsLoading, 400));
            Assert.Equal([GameBoot.SplashScene, SceneLoadingManager.LoadingSceneName], unloaded);
            Assert.Equal("Level_0", boot.Runtime.Scenes.ActiveSceneName);
        }
        finally
        {
            BootFixture.DeleteFolder(folder);
        }
    }

    [Fact]
    public void A_level_without_its_context_logs_the_error_and_stays_behind_the_black_screen()
    {
        var folder = BootFixture.NewDataFolder();
        try
        {
            // The scene holds a single "Road" object and nothing named "[GAME CONTEXT]", and its
            // source is added before the start so that the scene itself can be found.
            using var boot = new BootFixture(folder, "Level_40",
                rt => rt.Scenes.AddSource(new CodeSceneSource().Add("Level_40", scene => scene.CreateObject("Road"))));
            // A fixed count, as there is no success to wait for. A normal load takes about 60
            // frames of cover and 15 of settling, so by 300 an uncover would have shown.
            boot.Frames(300);

            Assert.Equal([RunContextProcess.MissingContextError + "[GAME CONTEXT]"], boot.Errors);
            // Spells out the whole text, so a change to the constant used above is noticed too.
            Assert.Equal("[RunContextProcess] Cannot find context with name: [GAME CONTEXT]", boot.Errors[0]);
            Assert.Equal("Level_40", boot.Runtime.Scenes.ActiveSceneName);
            Assert.IsType<BlackScreenWindow>(Assert.Single(boot.Windows(EWindowLayer.Project).Stack));
            var cover = boot.Runtime.FindObjectOfType<BlackScreenView>()!;
            // Full alpha shows the cover is opaque, not merely on the stack halfway through a
            // fade.
            Assert.Equal(1f, cover.Image!.Alpha);
        }
        finally
        {
            BootFixture.DeleteFolder(folder);
        }
    }

    /// <summary>
    /// With 40 stored there is no "Level_40" among the sources, so map 0 is loaded; with 3 stored
    /// "Level_3" is found and kept. The level number 9 must come through both cases unchanged.
    /// </summary>
    [Theory]
    [InlineData(40, "Level_0")]
    [InlineData(3, "Level_3")]
    public void The_saved_map_is_loaded_when_its_scene_is_in_the_build_and_map_0_otherwise(int storedMap, string loaded)
    {
        var folder = BootFixture.NewDataFolder();
        try
        {
            // The save has to be on disk before the fixture is constructed, because the start
            // picks its map from it.
            File.WriteAllText(Path.Combine(folder, CommonGameDataInstaller.SaveFileName),
                "{\"GameData\":{\"ValueGameData\":{\"UpdateVersionShot\":22,\"CurrentLevelIndex\":9,\"CurrentMapIndex\":" + storedMap
                + "},\"ReferenceGameData\":{\"PlayerItems\":[]}}}");
            var levels = new CodeSceneSource();
            for (int map = 1; map <= 4; map++) levels.Add($"Level_{map}", scene => scene.CreateObject("Road"));
            using var boot = new BootFixture(folder, beforeStart: rt => rt.Scenes.AddSource(levels));
            // Counts frames instead of waiting for GameStart: the added levels are bare and have
            // no context, so Level_3 would not get that far.
            boot.Frames(200);

            Assert.Equal(loaded, boot.Runtime.Scenes.ActiveSceneName);
            var record = boot.Application.Container.Resolve<ICommonGameDataService<CommonGameData>>().GetData().GameData.ValueGameData;
            // The record in memory follows the fallback, 40 becoming 0, while the file checked
            // below still says 40.
            Assert.Equal(loaded == "Level_0" ? 0 : storedMap, record.CurrentMapIndex);
            Assert.Equal(9, record.CurrentLevelIndex);
            // The fallback is not saved by the splash.
            Assert.Contains($"\"CurrentMapIndex\":{storedMap}", File.ReadAllText(Path.Combine(folder, CommonGameDataInstaller.SaveFileName)));
        }
        finally
        {
            BootFixture.DeleteFolder(folder);
        }
    }

    [Fact]
    public void Every_start_counts_itself_and_stores_both_sound_switches_on()
    {
        var folder = BootFixture.NewDataFolder();
        try
        {
            // The three starts share one folder, so the counter and the event log carry over:
            // start 3 must read a count of 3. Each fixture is disposed before the next one opens
            // the folder.
            for (int start = 1; start <= 3; start++)
            {
                // Runs before every start, so a 1 read afterwards was written by that start and
                // not left over from the one before.
                using var boot = new BootFixture(folder, beforeStart: rt =>
                {
                    // Whatever the player had switched off before.
                    rt.Module<StorageModule>().Preferences.SetInt(PlayerPrefsKeys.MusicOn.Value(), 0);
                    rt.Module<StorageModule>().Preferences.SetInt(PlayerPrefsKeys.SoundFxOn.Value(), 0);
                });
                var preferences = boot.Runtime.Module<StorageModule>().Preferences;
                Assert.Equal(start, preferences.GetInt(AnalyticsInstaller.GameStartCountKey));
                Assert.Equal(1, preferences.GetInt(PlayerPrefsKeys.MusicOn.Value()));
                Assert.Equal(1, preferences.GetInt(PlayerPrefsKeys.SoundFxOn.Value()));
                var audio = boot.Application.Container.Resolve<BrioAudio>();
                Assert.True(audio.MusicEnabled && audio.SoundFxEnabled);
                Assert.True(boot.Runtime.FindObjectOfType<BrioAudioSources>()!.UiAndFxAudioSource.IgnoreListenerPause);
                Assert.Contains(boot.Lines, l => l.Message.Contains($"\"name\":\"game_start\",\"properties\":{{\"count\":{start}}}", StringComparison.Ordinal));
            }
            var events = File.ReadAllLines(Path.Combine(folder, AnalyticsEventLog.FileName));
            // The log is appended to across starts, so the third matching line belongs to the
            // third start; ElementAt throws if there are fewer.
            Assert.Contains("\"name\":\"game_start\",\"properties\":{\"count\":3}", events.Where(l => l.Contains("game_start", StringComparison.Ordinal)).ElementAt(2), StringComparison.Ordinal);
            Assert.Contains("\"name\":\"session_count\",\"value\":3", events.Where(l => l.Contains("session_count", StringComparison.Ordinal)).ElementAt(2), StringComparison.Ordinal);
        }
        finally
        {
            BootFixture.DeleteFolder(folder);
        }
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_costs_the_events_not_the_game()
    {
        var folder = BootFixture.NewDataFolder();
        try
        {
            // A folder where the event log should be: appending to it fails.
            Directory.CreateDirectory(Path.Combine(folder, AnalyticsEventLog.FileName));
            using var boot = new BootFixture(folder);
            Assert.True(boot.FramesUntil(() => boot.Stages?.CurrentStage == EGameStage.GameStart, 400));
            // A start records more than one event, game_start and session_count among them, yet
            // the failure may be reported only once.
            Assert.Single(boot.Warnings, w => w.StartsWith("Analytics events are not recorded", StringComparison.Ordinal));
            Assert.Empty(boot.Errors);
        }
        finally
        {
            BootFixture.DeleteFolder(folder);
        }
    }
}
