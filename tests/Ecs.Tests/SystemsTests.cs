/*
 * Checks how EcsSystems drives a list of systems: Init fills their world and filter fields and
 * runs the init steps, Run calls the run steps in list order, and Destroy ends the list. Small
 * private systems record what they saw, either in a shared log or in a field read after the run. A
 * list must be initialized once, after the last Add and before the first Run. OneFrame<T> takes a
 * place in that list like a system and removes every T when its turn comes.
 */
using Inkguard.Tests.Shared;
namespace Inkguard.Ecs.Tests;

public class SystemsTests
{
    private sealed class Recorder(List<string> log, string name) : IEcsInitSystem, IEcsRunSystem, IEcsDestroySystem
    {
        public void Init() => log.Add(name + ".init");
        public void Run() => log.Add(name + ".run");
        public void Destroy() => log.Add(name + ".destroy");
    }

    private sealed class RunOnly(List<string> log) : IEcsRunSystem
    {
        public void Run() => log.Add("runOnly.run");
    }

    /// <summary>
    /// Holds a private field of a base class, which Init has to find as well although the listed
    /// system is the derived type.
    /// </summary>
    private abstract class BaseWithFilter : IEcsSystem
    {
        private EcsFilter<Position> _positions = null!;
        public EcsFilter<Position> BasePositions => _positions;
    }

    /// <summary>
    /// Mixes private, readonly, public and inherited fields; all must be filled, each according to
    /// its declared type.
    /// </summary>
    private sealed class Filled : BaseWithFilter, IEcsInitSystem
    {
        private EcsWorld _world = null!;
        private readonly EcsFilter<Position, Velocity>.Exclude<Dead, Frozen> _living = null!;
        public EcsFilter<Position> Positions = null!;
        public string Seen = "";

        public EcsWorld World => _world;
        public EcsFilter<Position, Velocity>.Exclude<Dead, Frozen> Living => _living;

        /// <summary>
        /// Reads the fields during the init step itself, so it would fail on null if they were
        /// filled any later.
        /// </summary>
        public void Init() => Seen = $"{_world.EntityCount} {_living.Count} {Positions.Count}";
    }

    /// <summary>Adds a tag to every positioned entity each run, the way input systems add per-frame components.</summary>
    private sealed class Tagger : IEcsRunSystem
    {
        private readonly EcsWorld _world = null!;
        private readonly EcsFilter<Position> _positions = null!;

        public void Run()
        {
            // Adding a Tag does not affect membership in _positions. Add throws on a second Tag,
            // so the list needs a OneFrame<Tag> to clear them before the next run.
            foreach (var i in _positions) _world.Add<Tag>(_positions.GetEntity(i));
        }
    }

    private sealed class TagCounter : IEcsRunSystem
    {
        private readonly EcsFilter<Tag> _tags = null!;
        /// <summary>
        /// Starts at -1 so that "never ran" differs from "saw no tags".
        /// </summary>
        public int LastSeen = -1;
        public void Run() => LastSeen = _tags.Count;
    }

    [Fact]
    public void Steps_run_in_list_order_and_only_systems_with_that_step_take_part()
    {
        var log = new List<string>();
        var systems = new EcsSystems(new EcsWorld())
            .Add(new Recorder(log, "a"))
            .Add(new RunOnly(log))
            .Add(new Recorder(log, "b"));

        systems.Init();
        systems.Run();
        systems.Run();
        systems.Destroy();
        // A second Destroy is accepted and does nothing: each destroy entry appears once in the
        // log.
        systems.Destroy();

        Assert.Equal(["a.init", "b.init", "a.run", "runOnly.run", "b.run", "a.run", "runOnly.run", "b.run", "a.destroy", "b.destroy"], log);
    }

    [Fact]
    public void Init_fills_world_and_filter_fields_by_their_declared_types_before_any_init_step()
    {
        var world = new EcsWorld();
        var e = world.NewEntity();
        world.Add<Position>(e);
        world.Add<Velocity>(e);
        var frozen = world.NewEntity();
        world.Add<Position>(frozen);
        world.Add<Velocity>(frozen);
        world.Add<Frozen>(frozen);
        var filled = new Filled();

        new EcsSystems(world).Add(filled).Init();

        Assert.Same(world, filled.World);
        Assert.Same(world.GetFilter<EcsFilter<Position, Velocity>.Exclude<Dead, Frozen>>(), filled.Living);
        // Two fields of the same declared type, one in the base class, receive the one shared
        // filter.
        Assert.Same(filled.Positions, filled.BasePositions);
        // Two entities exist, one is neither dead nor frozen, and both have a Position.
        Assert.Equal("2 1 2", filled.Seen);
    }

    [Fact]
    public void A_one_frame_removal_strips_its_type_at_its_place_in_the_list()
    {
        var world = new EcsWorld();
        world.Add<Position>(world.NewEntity());
        var before = new TagCounter();
        var after = new TagCounter();
        var systems = new EcsSystems(world).Add(before).Add(new Tagger()).Add(after).OneFrame<Tag>();
        systems.Init();

        systems.Run();
        // The first counter runs before the Tagger and sees 0, the second runs after it and sees
        // 1. The same result on the next run shows that the tag did not carry over.
        Assert.Equal((0, 1), (before.LastSeen, after.LastSeen));
        systems.Run();
        Assert.Equal((0, 1), (before.LastSeen, after.LastSeen));
        Assert.Equal(0, world.GetPool<Tag>().Count);
        // The entity outlives the removal of its Tag because it still has a Position.
        Assert.Equal(1, world.EntityCount);
    }

    [Fact]
    public void The_list_refuses_to_run_before_init_and_to_grow_after_it()
    {
        var systems = new EcsSystems(new EcsWorld()).Add(new RunOnly([]));
        Assert.Equal("Initialize the system list before running it.", Assert.Throws<EcsException>(systems.Run).Message);
        systems.Init();
        Assert.Throws<EcsException>(() => systems.Add(new RunOnly([])));
        // Initializing is allowed once; a second call throws as well.
        Assert.Throws<EcsException>(systems.Init);
        systems.Destroy();
        Assert.Equal("The system list has been destroyed.", Assert.Throws<EcsException>(systems.Run).Message);
    }

    [Fact]
    public void A_steady_frame_of_walks_and_one_frame_components_allocates_nothing()
    {
        var world = new EcsWorld();
        for (int i = 0; i < 200; i++)
        {
            var e = world.NewEntity();
            world.Add<Position>(e);
            if (i % 2 == 0) world.Add<Velocity>(e);
        }
        var systems = new EcsSystems(world).Add(new Tagger()).Add(new TagCounter()).OneFrame<Tag>();
        systems.Init();
        // Lets the pools and filters grow to hold the 200 tags of a frame, so that growth is not
        // counted below.
        for (int i = 0; i < 10; i++) systems.Run();

        Assert.Equal(0, Allocations.InSteadyState(() =>
        {
            for (int i = 0; i < 100; i++) systems.Run();
        }));
    }
}
