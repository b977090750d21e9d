/*
 * Runs the level's bootstrap with small hand-made systems and checks the order in which things
 * happen. Each test passes update and init systems to the bootstrap, calls Initialize once and
 * then Tick for each frame. The systems write to a shared journal, so the expected list of strings
 * is the schedule itself. Pool and entity counts then show which events and per-frame components
 * were removed.
 */
using Inkguard.Ecs;
using Inkguard.Engine.Core;
using Inkguard.Engine.Logging;
using Inkguard.Engine.Tweening;
using Inkguard.Game.App;
using Inkguard.Game.Player;
using Inkguard.Game.World;

namespace Inkguard.Game.Tests.World;

/// <summary>The level's bootstrap over hand-made system lists: first frame, reactive timing, tear-down.</summary>
public class ScheduleTests : IDisposable
{
    private readonly Runtime _rt = new(new Log(console: false));
    private readonly EcsWorld _world = new();
    private readonly List<string> _journal = new();

    public void Dispose() => _rt.Dispose();

    /// <summary>Links views during the world's init phase, the way level initialization links the placed views.</summary>
    private sealed class LinkPlacedViews(Runtime rt, int enemies) : IEcsInitSystem
    {
        /// <summary>
        /// No code in the class assigns this field: it is filled from outside before Init, which
        /// uses it unchecked. The other systems here get their worlds and filters the same way.
        /// </summary>
        private readonly EcsWorld _world = null!;

        public void Init()
        {
            // The index becomes part of the object name, which the set-up system writes to the
            // journal, so two enemies read as enemy0 and enemy1.
            for (int i = 0; i < enemies; i++) _world.CreateMonoLinkEntity(rt.CreateObject($"enemy{i}").AddComponent<EnemyTestView>());
            _world.CreateMonoLinkEntity(rt.CreateObject("coin").AddComponent<CoinTestView>());
        }
    }

    private sealed class InitEnemyTestSystem(List<string> journal) : InitMonoEntitySystem<EnemyTestView>
    {
        protected override void Init(EcsEntity viewEntity, EnemyTestView view) => journal.Add($"init {view.Name}");
    }

    private sealed class ReactToTestEvent(List<string> journal, bool handleOdd = true, bool delete = true) : ReactiveSystem<TestEvent>
    {
        private readonly EcsFilter<TestEvent> _events = null!;
        private readonly EcsWorld _world = null!;

        public override EcsFilter<TestEvent> ReactiveFilter => _events;
        protected override bool DeleteEvent => delete;
        /// <summary>
        /// With handleOdd false only even values pass: 1 is skipped, while 2 is handled.
        /// </summary>
        protected override bool EntityFilter(EcsEntity entity) => handleOdd || _world.Get<TestEvent>(entity).Value % 2 == 0;

        protected override void Execute(EcsEntity entity)
        {
            // Every reaction also creates an event with the value 100, so a test must count one
            // new event per handled entity. Were it handled in the same walk, each reaction would
            // cause another and the walk would not end.
            journal.Add($"react {_world.Get<TestEvent>(entity).Value}");
            // A new event during the walk waits for the next run.
            _world.Add<TestEvent>(_world.NewEntity()).Value = 100;
        }
    }

    /// <summary>Adds one event per run, after the reactive system in the list.</summary>
    private sealed class AddTestEvent(List<string> journal) : IEcsUpdateSystem
    {
        private readonly EcsWorld _world = null!;
        private int _count;

        public void Run()
        {
            var e = _world.NewEntity();
            // The counter is raised before use, so the first run adds 1 and the journal line below
            // reports the same number.
            _world.Add<TestEvent>(e).Value = ++_count;
            journal.Add($"add {_count}");
        }
    }

    /// <summary>Reacting to the first event destroys the entity of the second, as a clean-up reaction might.</summary>
    private sealed class DestroyOthersOnReaction(List<string> journal) : ReactiveSystem<TestEvent>
    {
        private readonly EcsFilter<TestEvent> _events = null!;
        private readonly EcsWorld _world = null!;

        public override EcsFilter<TestEvent> ReactiveFilter => _events;

        protected override void Execute(EcsEntity entity)
        {
            journal.Add($"react {_world.Get<TestEvent>(entity).Value}");
            // Walks from the end, so entities leaving the filter as they are destroyed do not
            // disturb the indexes still to visit. The entity being handled is spared, and the
            // alive check prevents destroying one twice.
            for (int i = _events.Count - 1; i >= 0; i--)
                if (_events.GetEntity(i) != entity && _world.IsAlive(_events.GetEntity(i))) _world.DestroyEntity(_events.GetEntity(i));
        }
    }

    [Fact]
    public void An_entity_destroyed_by_an_earlier_reaction_in_the_same_step_is_not_handled()
    {
        var bootstrap = Bootstrap([new DestroyOthersOnReaction(_journal)], []);
        bootstrap.Initialize();
        foreach (var value in new[] { 1, 2 }) _world.Add<TestEvent>(_world.NewEntity()).Value = value;

        bootstrap.Tick();

        // Event 1 is handled first and destroys the entity of event 2, so no second reaction may
        // follow. The first entity goes as well once its only component, the event, is removed,
        // which leaves the world empty.
        Assert.Equal(["react 1"], _journal);
        Assert.Equal(0, _world.EntityCount);
    }

    private sealed class Recorder(List<string> journal) : IEcsInitSystem, IEcsUpdateSystem, IEcsDestroySystem
    {
        public void Init() => journal.Add("recorder init");
        public void Run() => journal.Add("recorder run");
        public void Destroy() => journal.Add("recorder destroy");
    }

    /// <summary>
    /// Takes the update systems first and the init systems second, although the init systems come
    /// first in the schedule.
    /// </summary>
    private EcsMainBootstrap Bootstrap(IEcsUpdateSystem[] update, IEcsInitSystem[] init) => new(_world, update, init, _rt);

    [Fact]
    public void Views_linked_during_init_are_set_up_in_the_first_frame_once_and_views_without_a_set_up_keep_their_event()
    {
        var bootstrap = Bootstrap([new InitEnemyTestSystem(_journal)], [new LinkPlacedViews(_rt, 2)]);
        bootstrap.Initialize();
        // Initialize has linked the views but run no update system, so nothing has been set up
        // yet.
        Assert.Empty(_journal);

        bootstrap.Tick();
        // The second tick would repeat the journal lines if the link events had survived the
        // first.
        bootstrap.Tick();

        Assert.Equal(["init enemy0", "init enemy1"], _journal);
        // Setting up an enemy uses up its link event. No system in this schedule handles coins, so
        // the coin's event remains.
        Assert.Equal(0, _world.GetPool<EventAddComponent<MonoLinkComponent<EnemyTestView>>>().Count);
        Assert.Equal(1, _world.GetPool<EventAddComponent<MonoLinkComponent<CoinTestView>>>().Count);
        Assert.Equal(3, _world.GetFilter<EcsFilter<UIdComponent>>().Count);
    }

    [Fact]
    public void An_event_added_after_its_reactive_system_is_handled_in_the_next_frame_exactly_once()
    {
        var bootstrap = Bootstrap([new ReactToTestEvent(_journal), new AddTestEvent(_journal)], []);
        bootstrap.Initialize();

        bootstrap.Tick();
        bootstrap.Tick();
        bootstrap.Tick();

        // In frame 1 the reactive system finds nothing, then event 1 is added. In frame 2 it
        // handles 1 and creates a 100, and event 2 follows. In frame 3 it handles 100 and 2, whose
        // own new events are left waiting, and event 3 is added.
        Assert.Equal(["add 1", "react 1", "add 2", "react 100", "react 2", "add 3"], _journal);
    }

    [Theory]
    [InlineData(false, true, "react 2", 0)]
    [InlineData(true, false, "react 1,react 2", 2)]
    public void Skipped_entities_lose_their_event_too_unless_events_are_kept(bool handleOdd, bool delete, string reactions, int left)
    {
        var bootstrap = Bootstrap([new ReactToTestEvent(_journal, handleOdd, delete)], []);
        bootstrap.Initialize();
        foreach (var value in new[] { 1, 2 }) _world.Add<TestEvent>(_world.NewEntity()).Value = value;

        bootstrap.Tick();

        Assert.Equal(reactions.Split(','), _journal);
        // In the first case both original events are removed and the single reaction adds one: 0 +
        // 1 = 1. In the second both are kept and two reactions add two: 2 + 2 = 4.
        Assert.Equal(left + _journal.Count, _world.GetPool<TestEvent>().Count); // plus the events added by the reactions
    }

    [Fact]
    public void Init_systems_come_first_and_tear_down_kills_tweens_destroys_systems_then_the_world()
    {
        var recorder = new Recorder(_journal);
        var linker = new LinkPlacedViews(_rt, 1);
        var bootstrap = Bootstrap([new InitEnemyTestSystem(_journal), recorder], [linker, recorder]);
        // The recorder is passed in both lists but must appear once, at its place among the init
        // systems: three distinct systems plus four removals make seven.
        Assert.Equal([typeof(LinkPlacedViews), typeof(Recorder), typeof(InitEnemyTestSystem)], bootstrap.Systems.Take(3).Select(s => s.GetType()));
        Assert.Equal(7, bootstrap.Systems.Count); // and the four end-of-frame removals

        bootstrap.Initialize();
        bootstrap.Tick();
        var target = _rt.CreateObject("tweened").Transform;
        // No frame runs between starting this tween and Dispose, so it cannot have ended by
        // itself; a zero active count shows that tear-down killed it.
        _rt.Tweens().To(() => 0f, _ => { }, 1f, 10f, target);
        bootstrap.Dispose();

        // The recorder runs before the enemy set-up although it stands second in the update list,
        // because its init position decides. It is also destroyed only once.
        Assert.Equal(["recorder init", "recorder run", "init enemy0", "recorder destroy"], _journal);
        Assert.Equal(0, _rt.Tweens().ActiveCount);
        Assert.True(_world.IsDestroyed);
        Assert.Equal(0, _world.EntityCount);
    }

    /// <summary>Counts the pointer presses it sees and adds a stick direction, as the stick system does every frame.</summary>
    private sealed class ReadInput(List<string> journal) : IEcsUpdateSystem
    {
        private readonly EcsWorld _world = null!;
        private readonly EcsFilter<PointerDownComponent> _downs = null!;

        public void Run()
        {
            journal.Add($"downs {_downs.Count}");
            // A new entity is made on every run, so these would pile up if the end of the frame
            // did not clear them.
            _world.Add<StickInputComponent>(_world.NewEntity());
        }
    }

    [Fact]
    public void Per_frame_input_components_are_seen_in_their_frame_and_gone_before_the_next_whether_read_or_not()
    {
        var bootstrap = Bootstrap([new ReadInput(_journal)], []);
        bootstrap.Initialize();
        // The touch pad makes these during the frame's update, before the world runs.
        _world.Add<PointerDownComponent>(_world.NewEntity());
        // Nothing in this schedule reads drag or up components, which covers the case of input
        // that is removed unread.
        _world.Add<PointerDragComponent>(_world.NewEntity());
        // This entity holds a second component besides the input, so it must outlive the removal.
        // The others carry input alone and disappear with it, leaving an entity count of 1.
        var kept = _world.NewEntity();
        _world.Add<TestEvent>(kept);
        _world.Add<PointerUpComponent>(kept);

        bootstrap.Tick();

        Assert.Equal(["downs 1"], _journal);
        // Counts cannot be negative, so a sum of zero means that all four pools are empty.
        Assert.Equal(0, _world.GetPool<PointerDownComponent>().Count + _world.GetPool<PointerDragComponent>().Count
            + _world.GetPool<PointerUpComponent>().Count + _world.GetPool<StickInputComponent>().Count);
        Assert.True(_world.IsAlive(kept));
        Assert.Equal(1, _world.EntityCount);
    }
}
