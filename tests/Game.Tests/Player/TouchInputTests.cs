/*
 * Checks the way from pointer events to game input: touch pad to pointer entities, pointer
 * entities to a stick direction, and pointer movement to swipes. The stick tests run
 * StickInputSystem in a small ECS world, with a probe behind it and the one-frame removals last.
 * The swipe tests use a bare Runtime, feeding SwipeManager through the input module frame by frame
 * and SwipeDetector with touches handed to it directly.
 */
using System.Numerics;
using Inkguard.Ecs;
using Inkguard.Engine.Core;
using Inkguard.Engine.Input;
using Inkguard.Engine.Logging;
using Inkguard.Engine.UI;
using Inkguard.Game.App;
using Inkguard.Game.Player;
using Inkguard.Game.World;

namespace Inkguard.Game.Tests.Player;

public sealed class TouchInputTests
{
    /// <summary>
    /// Stands in for the stage service: a change takes effect at once and the transition time is
    /// ignored.
    /// </summary>
    private sealed class Stages : IGameStageService
    {
        public EGameStage CurrentStage { get; set; } = EGameStage.Play;
        public void ChangeStage(EGameStage stage, float transitionTime) => CurrentStage = stage;
    }

    /// <summary>What the stick said this frame, read before the end-of-frame removals.</summary>
    private sealed class StickProbe : IEcsUpdateSystem
    {
        /// <summary>
        /// No code here assigns the filter; the ECS systems fill it in by its type.
        /// </summary>
        private readonly EcsFilter<StickInputComponent> _sticks = null!;
        public List<Vector2> Seen { get; } = new();

        public void Run()
        {
            // One entry for each stick entity, so the length of the list also tells how many there
            // were.
            foreach (var i in _sticks) Seen.Add(_sticks.Get1(i).Direction);
        }
    }

    private static int Count<T>(EcsWorld world) where T : struct => world.GetFilter<EcsFilter<T>>().Count;

    [Fact]
    public void The_touch_pad_makes_presses_and_releases_only_once_activated_and_drags_always()
    {
        var world = new EcsWorld();
        var pad = new TouchpadViewController(world);
        var data = new PointerEventData();

        pad.OnPointerDown(data);
        pad.OnDrag(data);
        pad.OnPointerUp(data);
        // Before activation only the drag gets through.
        Assert.Equal((0, 1, 0), (Count<PointerDownComponent>(world), Count<PointerDragComponent>(world), Count<PointerUpComponent>(world)));

        pad.SetActive(true);
        pad.OnPointerDown(data);
        pad.OnDrag(data);
        pad.OnPointerUp(data);
        // No system runs here to remove the entities, so the counts add up: one drag from before
        // and one now make 2.
        Assert.Equal((1, 2, 1), (Count<PointerDownComponent>(world), Count<PointerDragComponent>(world), Count<PointerUpComponent>(world)));
    }

    /// <summary>One frame of the stick: this frame's pointer entities, the system, then the end-of-frame removals.</summary>
    private static Vector2 Frame(EcsWorld world, EcsSystems systems, StickProbe probe, Vector2? down = null, Vector2? drag = null, Vector2? up = null)
    {
        // Emptied first, so the Single at the end judges this frame alone.
        probe.Seen.Clear();
        // Each pointer event given gets a new entity of its own; a null one adds nothing.
        if (down is { } d) world.Add<PointerDownComponent>(world.NewEntity()).Position = d;
        if (drag is { } g) world.Add<PointerDragComponent>(world.NewEntity()).Position = g;
        if (up is { } u) world.Add<PointerUpComponent>(world.NewEntity()).Position = u;
        systems.Run();
        // One direction every frame; the removals at the end of the list strip the input before the next.
        Assert.Equal(0, world.GetFilter<EcsFilter<StickInputComponent>>().Count);
        // Fails if the stick gave no direction or more than one.
        return Assert.Single(probe.Seen);
    }

    [Fact]
    public void The_stick_points_from_the_press_to_the_latest_drag_while_held_in_play_and_rests_at_zero_otherwise()
    {
        var world = new EcsWorld();
        var stages = new Stages();
        var stick = new StickInputSystem(stages);
        var probe = new StickProbe();
        // The order matters: the stick writes, the probe reads, and the removals come last; a
        // probe after them would see nothing.
        var systems = new EcsSystems(world).Add(stick).Add(probe).DeclareOneFrameEvents();
        systems.Init();

        // A press only sets the origin; with no drag yet there is no direction.
        Assert.Equal(Vector2.Zero, Frame(world, systems, probe, down: new Vector2(100, 100)));
        Assert.True(stick.IsHolding);
        Assert.Equal(Vector2.UnitX, Frame(world, systems, probe, drag: new Vector2(150, 100)));
        // No drag this frame: the last one still counts.
        Assert.Equal(Vector2.UnitX, Frame(world, systems, probe));
        // Measured from the press at (100, 100), not from the last drag: (30, 30) becomes about
        // (0.71, 0.71), where the drag before would have given (-20, 30).
        Assert.Equal(Vector2.Normalize(new Vector2(1, 1)), Frame(world, systems, probe, drag: new Vector2(130, 130)));
        Assert.Equal(Vector2.Zero, Frame(world, systems, probe, up: new Vector2(130, 130)));
        Assert.False(stick.IsHolding);
        // The release ended the hold, and a drag without a new press does not begin another.
        Assert.Equal(Vector2.Zero, Frame(world, systems, probe, drag: new Vector2(300, 100)));

        // Outside play the stick is idle whatever the pointer does, and forgets a hold.
        Frame(world, systems, probe, down: new Vector2(10, 10));
        stages.CurrentStage = EGameStage.GameOver;
        Assert.Equal(Vector2.Zero, Frame(world, systems, probe, drag: new Vector2(50, 10)));
        Assert.False(stick.IsHolding);
        // A press outside play does not start a hold either.
        Assert.Equal(Vector2.Zero, Frame(world, systems, probe, down: new Vector2(10, 10)));
        Assert.False(stick.IsHolding);
    }

    [Theory]
    [InlineData(0, 150, null)]          // shorter than the 200 pixels asked for
    [InlineData(0, 250, Swipe.Up)]
    [InlineData(0, -250, Swipe.Down)]
    [InlineData(-250, 30, Swipe.Left)]
    [InlineData(250, -30, Swipe.Right)]
    [InlineData(300, 300, null)]        // 45°: both parts of the unit vector exceed 0.5
    [InlineData(-1000, -1000, null)]
    public void The_swipe_manager_names_long_swipes_close_to_an_axis(float x, float y, Swipe? expected)
    {
        // For (-250, 30) the length is about 252 and the unit vector about (-0.99, 0.12): only X
        // exceeds 0.5, so it is Left. For (300, 300) both parts are about 0.71, and no direction
        // is named.
        Assert.Equal(expected, SwipeManager.Classify(new Vector2(x, y), 200f));
    }

    [Fact]
    public void The_swipe_manager_reports_one_swipe_per_press_and_release()
    {
        using var rt = new Runtime(new Log(console: false));
        var manager = rt.CreateObject("Swipes").AddComponent<SwipeManager>();
        var seen = new List<Swipe>();
        manager.OnSwipeDetected = seen.Add;
        // Each call is one frame with the pointer at that place and in that state.
        void Pointer(float x, float y, bool down)
        {
            rt.Input.SetPointer(new Vector2(x, y), down);
            rt.Frame(0.02f);
        }

        Pointer(500, 100, true);
        Pointer(500, 400, true);
        Pointer(500, 400, false);
        Pointer(500, 400, true);
        Pointer(100, 400, false);
        // The first press goes from (500, 100) to (500, 400), 300 up; the second from (500, 400)
        // to (100, 400), 400 left. The held frame in the middle adds no swipe of its own.
        Assert.Equal([Swipe.Up, Swipe.Left], seen);
    }

    [Fact]
    public void One_long_drag_makes_several_detector_swipes_each_from_where_the_last_ended()
    {
        using var rt = new Runtime(new Log(console: false));
        var detector = rt.CreateObject("Detector").AddComponent<SwipeDetector>();
        var seen = new List<SwipeData>();
        detector.OnSwipe = seen.Add;

        detector.Handle(new Touch(0, TouchPhase.Began, new Vector2(100, 100), Vector2.Zero));
        detector.Handle(new Touch(0, TouchPhase.Moved, new Vector2(110, 100), Vector2.Zero));   // 10 px: not yet
        detector.Handle(new Touch(0, TouchPhase.Moved, new Vector2(130, 100), Vector2.Zero));   // 30 px right
        detector.Handle(new Touch(0, TouchPhase.Moved, new Vector2(135, 160), Vector2.Zero));   // 60 px up from there
        detector.Handle(new Touch(0, TouchPhase.Ended, new Vector2(135, 150), Vector2.Zero));   // 10 px: too short

        Assert.Equal([ESwipeDirection.Right, ESwipeDirection.Up], seen.Select(s => s.Direction));
        // StartPosition holds the newer point and EndPosition the older one from which the swipe
        // was measured.
        Assert.Equal((new Vector2(130, 100), new Vector2(100, 100)), (seen[0].StartPosition, seen[0].EndPosition));
        Assert.Equal((new Vector2(135, 160), new Vector2(130, 100)), (seen[1].StartPosition, seen[1].EndPosition));

        // Waiting for the release measures the whole drag once.
        seen.Clear();
        detector.DetectSwipeOnlyAfterRelease = true;
        detector.Handle(new Touch(0, TouchPhase.Began, new Vector2(100, 100), Vector2.Zero));
        detector.Handle(new Touch(0, TouchPhase.Moved, new Vector2(100, 40), Vector2.Zero));
        detector.Handle(new Touch(0, TouchPhase.Ended, new Vector2(90, 20), Vector2.Zero));
        // The move of 60 pixels reports nothing; the release compares (90, 20) with (100, 100),
        // and 80 down outweighs 10 left.
        Assert.Equal([ESwipeDirection.Down], seen.Select(s => s.Direction));
    }
}
