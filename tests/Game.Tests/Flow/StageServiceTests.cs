/*
 * Pins down how a level moves between stages: which callbacks run, in which order, and which
 * windows open and close. The fixture's journal collects stage log lines and window actions in one
 * sequence, and Change asks for a stage and returns the lines written by that request. A change
 * has two phases, PreExit and PreEnter first, then Exit and Enter once the transition is over, and
 * the current stage is Empty in between. Other tests cover the registered stages, the order of the
 * systems, unloading in mid-change and allocation per tick.
 */
using Inkguard.Ecs;
using Inkguard.Game.App;
using Inkguard.Game.Flow;
using Inkguard.Game.World;
using Inkguard.Tests.Shared;

using Inkguard.Game.Tests.Support;

namespace Inkguard.Game.Tests.Flow;

public class StageServiceTests : IDisposable
{
    /// <summary>
    /// Both transition lines appear in an untimed change too, one right after the other; in a timed
    /// change they mark the end of the first phase and the start of the second.
    /// </summary>
    private const string EnterTransition = "STAGE: ------------- ENTER TRANSITION -----------------";
    private const string ExitTransition = "STAGE: ------------- EXIT TRANSITION -----------------";

    private readonly LevelFixture _level = new();

    public void Dispose() => _level.Dispose();

    /// <summary>
    /// The runtime name of a generic type ends in a backtick and its number of parameters, so
    /// EcsOneFrameRemoval`1 is cut at the backtick and becomes
    /// EcsOneFrameRemoval&lt;PointerUpComponent&gt;. Only the first type argument is shown.
    /// </summary>
    private static string SystemName(Ecs.IEcsSystem system)
    {
        var type = system.GetType();
        return type.IsGenericType ? $"{type.Name[..type.Name.IndexOf('`')]}<{type.GetGenericArguments()[0].Name}>" : type.Name;
    }

    [Fact]
    public void The_level_starts_with_every_stage_registered_none_active_and_the_schedule_in_binding_order()
    {
        _level.Frames(1);

        var world = _level.Context.Container!.Resolve<EcsWorld>();
        var stages = world.GetFilter<EcsFilter<StageHandlerComponent>>();
        var registered = Enumerable.Range(0, stages.Count).Select(i => stages.Get1(i).Stage);
        // Pause, Empty and Transition are not in this list because they have no handler entity;
        // that decides what happens when one of them is requested.
        Assert.Equal([EGameStage.GameStart, EGameStage.Play, EGameStage.GameOver, EGameStage.LevelCompleted,
            EGameStage.Restart, EGameStage.MenuShop, EGameStage.MainMenu, EGameStage.LoadNextLevel], registered);
        Assert.Equal(EGameStage.Empty, _level.Stages.CurrentStage);
        Assert.Empty(_level.Journal);

        var bootstrap = _level.Context.Container.ResolveAll<Engine.Composition.ITickable>().OfType<EcsMainBootstrap>().Single();
        // The order is part of the check, so a new system has to be entered here at the place
        // where it is bound. The one-frame removals close the list, after the systems that may
        // still read those components.
        Assert.Equal(["GameStartStageSystem", "PlayStageSystem", "GameOverStageSystem", "LevelCompletedStageSystem",
            "RestartGameStageSystem", "MenuShopStageSystem", "MainMenuStageSystem", "LoadNextLevelStageSystem",
            "GameStageService", "GameContext", "GameInitializeSystem", "GameStageUpdateSystem", "SaveGameDataSystem",
            "PlayerMoveSystem", "DestroySystem", "LevelCompleteObserverSystem", "InitPlayerSystem", "TestGameSystem", "StickInputSystem",
            "InitGateSystem", "InitRoadResourcesSystem", "ChoiceReactSystem", "InitObstacleSystem", "InitFinishSystem",
            "TimeLockSystem", "EnemySpawnSystem", "SpawnersActivationSystem", "InitEnemySystem", "EnemyNavigationSystem",
            "DrawObjectsSystem", "LevelCleanupSystem", "CharacterBreakThroughSystem", "InitExplosionBarrelSystem", "InitSawSystem", "InitDrawnObstacleView",
            "TimerPathUpdateSystem",
            "EcsOneFrameRemoval<PointerUpComponent>", "EcsOneFrameRemoval<PointerDragComponent>",
            "EcsOneFrameRemoval<PointerDownComponent>", "EcsOneFrameRemoval<StickInputComponent>"], bootstrap.Systems.Select(SystemName));
        var context = _level.Context.Container.Resolve<GameContext>();
        Assert.Same(world, context.World);
        Assert.Same(_level.Stages, context.GameStage);
        Assert.NotNull(context.GameData);
        Assert.Empty(_level.Errors);
    }

    [Fact]
    public void The_first_change_exits_Empty_and_calls_only_the_start_stages_pre_enter_and_enter()
    {
        // There is no "back" here, because no window is open yet when Empty is left.
        Assert.Equal(["STAGE: PreExit Empty", "STAGE: PreEnter GameStart", EnterTransition, ExitTransition,
            "STAGE: Exit Empty", "STAGE: Enter GameStart", "open RunnerMainMenuWindow"], _level.Change(EGameStage.GameStart));
        Assert.Equal(EGameStage.GameStart, _level.Stages.CurrentStage);
    }

    [Fact]
    public void Play_from_GameStart_runs_pre_exit_pre_enter_exit_enter_in_that_order_and_is_current_on_return()
    {
        _level.Change(EGameStage.GameStart);

        // The menu closes during PreExit, before Play is prepared, and the HUD opens only after
        // Enter.
        Assert.Equal(["STAGE: PreExit GameStart", "back", "STAGE: PreEnter Play", EnterTransition, ExitTransition,
            "STAGE: Exit GameStart", "STAGE: Enter Play", "open GameHudWindow"], _level.Change(EGameStage.Play));
        Assert.Equal(EGameStage.Play, _level.Stages.CurrentStage);
        // LastStage names the stage that was left, not the Empty that holds during the transition.
        Assert.Equal(EGameStage.GameStart, ((GameStageService)_level.Stages).LastStage);
    }

    [Fact]
    public void A_restart_from_GameOver_ends_within_the_call_with_GameStart_active_and_the_menu_open()
    {
        _level.Change(EGameStage.GameStart);
        _level.Change(EGameStage.Play);
        // No "back" appears, so the HUD stays open beneath the menu. That is why the restart below
        // shows two: leaving GameOver closes the menu, and the restart stage then closes the HUD.
        Assert.Equal(["STAGE: PreExit Play", "STAGE: PreEnter GameOver", EnterTransition, ExitTransition,
            "STAGE: Exit Play", "STAGE: Enter GameOver", "open RunnerMainMenuWindow"], _level.Change(EGameStage.GameOver));

        Assert.Equal(["STAGE: PreExit GameOver", "STAGE: PreEnter Restart", EnterTransition, ExitTransition,
            "STAGE: Exit GameOver", "back", "STAGE: Enter Restart",
            // the restart closes what is still open, then asks for the start stage; that change runs in full inside it
            "back", "STAGE: PreExit Restart", "STAGE: PreEnter GameStart", EnterTransition, ExitTransition,
            "STAGE: Exit Restart", "STAGE: Enter GameStart", "open RunnerMainMenuWindow"], _level.Change(EGameStage.Restart));
        Assert.Equal(EGameStage.GameStart, _level.Stages.CurrentStage);
    }

    [Fact]
    public void A_timed_change_counts_real_time_while_the_game_is_paused_and_refuses_requests_meanwhile()
    {
        // A quota still to produce: the bare level is not won by clearing as soon as play begins.
        TestLevel.LinkNew(_level, TestLevel.Spawner(_level.Scene, System.Numerics.Vector3.Zero, maxSpawned: 1));
        _level.Change(EGameStage.GameStart);
        // With game time stopped, only a count of real time can bring the change to its end.
        _level.Runtime.Time.TimeScale = 0;

        // A timed change returns after its first phase, so the exit line and the second phase are
        // still missing from the result.
        Assert.Equal(["STAGE: PreExit GameStart", "back", "STAGE: PreEnter Play", EnterTransition], _level.Change(EGameStage.Play, 0.3f));
        Assert.Equal(EGameStage.Empty, _level.Stages.CurrentStage);
        // The refused request is dropped, not queued: the change under way still ends in Play.
        Assert.Equal([string.Format(GameStageService.BusyRefusalFormat, "GameOver")], _level.Change(EGameStage.GameOver));

        _level.Journal.Clear();
        // Two frames must fall short of 0.3 s and a third must reach it, so the test relies on the
        // fixture's default frame lasting about 0.1 to 0.15 s.
        _level.Frames(2);
        Assert.Equal(EGameStage.Empty, _level.Stages.CurrentStage);
        Assert.Empty(_level.Journal);

        _level.Frames(1);
        // The bare level has no drawing plane, which the drawing says once, in the first frame of play.
        Assert.Equal([ExitTransition, "STAGE: Exit GameStart", "STAGE: Enter Play", "open GameHudWindow",
            "Level_Test: no drawing plane (DrawPlaneView); strokes draw nothing in this level."], _level.Journal);
        Assert.Equal(EGameStage.Play, _level.Stages.CurrentStage);
    }

    [Fact]
    public void Transition_is_never_entered_directly()
    {
        _level.Change(EGameStage.GameStart);

        // The refusal is the only line: GameStart is not even pre-exited, so its menu stays open.
        Assert.Equal([string.Format(GameStageService.TransitionRefusalFormat, "Transition")], _level.Change(EGameStage.Transition));
        Assert.Equal(EGameStage.GameStart, _level.Stages.CurrentStage);
    }

    [Fact]
    public void A_stage_without_an_entity_leaves_none_active_and_the_active_stage_can_be_entered_again()
    {
        _level.Change(EGameStage.GameStart);

        // Entering the active stage again is a full change, which closes its menu and opens it
        // anew.
        Assert.Equal(["STAGE: PreExit GameStart", "back", "STAGE: PreEnter GameStart", EnterTransition, ExitTransition,
            "STAGE: Exit GameStart", "STAGE: Enter GameStart", "open RunnerMainMenuWindow"], _level.Change(EGameStage.GameStart));
        Assert.Equal(EGameStage.GameStart, _level.Stages.CurrentStage);

        // Pause has no handler entity, so the change goes on with Empty as its target; GameStart
        // is left in full all the same.
        Assert.Equal(["STAGE: PreExit GameStart", "back", "STAGE: PreEnter Empty", EnterTransition, ExitTransition,
            "STAGE: Exit GameStart", "STAGE: Enter Empty"], _level.Change(EGameStage.Pause));
        Assert.Equal(EGameStage.Empty, _level.Stages.CurrentStage);
    }

    [Fact]
    public void Unloading_the_level_during_a_timed_change_cancels_its_second_phase()
    {
        _level.Change(EGameStage.GameStart);
        _level.Change(EGameStage.Play, 0.5f);
        // Resolved before the unload, while the level's container is still there to ask.
        var world = _level.Context.Container!.Resolve<EcsWorld>();

        _level.Journal.Clear();
        _level.Runtime.Scenes.UnloadSceneAsync(LevelFixture.SceneName);
        // Ten frames would take the clock well past 0.5 s, so an empty journal means the second
        // phase was cancelled and not merely still waiting.
        _level.Frames(10);

        Assert.True(world.IsDestroyed);
        Assert.Empty(_level.Journal);
        Assert.Empty(_level.Errors);
    }

    [Fact]
    public void A_level_frame_in_play_allocates_nothing_in_the_world()
    {
        _level.Change(EGameStage.GameStart);
        _level.Change(EGameStage.Play);
        var bootstrap = _level.Context.Container!.ResolveAll<Engine.Composition.ITickable>().OfType<EcsMainBootstrap>().Single();
        // The first ticks may still grow pools and buffers, so they are run before anything is
        // measured.
        for (int i = 0; i < 20; i++) bootstrap.Tick();

        // Ticks the bootstrap directly instead of running whole frames, so only the level's
        // systems are measured and not the rest of the runtime.
        Assert.Equal(0, Allocations.InSteadyState(() =>
        {
            for (int i = 0; i < 100; i++) bootstrap.Tick();
        }));
    }
}
