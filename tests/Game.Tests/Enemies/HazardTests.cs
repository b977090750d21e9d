/*
 * Checks what saws, explosion barrels, spikes and swinging saws do to enemies and to the
 * character. The hazards are built in code, given their fields and then linked to entities,
 * because the shared EnemyLevel has none of its own. Most tests put motionless enemies in or near
 * a trigger box, run a few frames for physics and systems to react, and then look at death marks,
 * active flags, spawned effects or log lines. Positions are chosen against the trigger sizes and
 * the blast radius, so moving an object can change what a test proves.
 */
using System.Numerics;
using Inkguard.Engine.Core;
using Inkguard.Engine.Physics;
using Inkguard.Game.Enemies;
using Inkguard.Game.Enemies.Hazards;
using Inkguard.Game.World;

namespace Inkguard.Game.Tests.Enemies;

public sealed class HazardTests : IDisposable
{
    private readonly EnemyLevel _level = new();

    public void Dispose() => _level.Dispose();

    /// <summary>An enemy standing at <paramref name="position"/> without a route.</summary>
    private EnemyView Still(Vector3 position)
    {
        // The agent is switched off before a frame has run, so the enemy stays exactly where it
        // was put and distances can be tested to the centimetre.
        var enemy = _level.Enemy(position);
        enemy.NavMeshAgent!.Enabled = false;
        return enemy;
    }

    /// <summary>
    /// Copied to a list, so the result does not shift when children are added or removed later.
    /// </summary>
    private static IEnumerable<Transform> Children(Transform t) => Enumerable.Range(0, t.ChildCount).Select(t.GetChild).ToList();

    private static BoxCollider Trigger(GameObject go, Vector3 size)
    {
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        // Raises the box by half its height so that it stands on the object's origin: a height of
        // 0.5 covers Y from 0 to 0.5.
        box.Center = new Vector3(0, size.Y / 2, 0);
        box.IsTrigger = true;
        return box;
    }

    [Fact]
    public void Two_enemies_entering_a_saw_in_one_step_both_die_and_the_dead_stay_dead()
    {
        var saw = _level.Runtime.CreateObject("Saw");
        saw.Transform.Position = new Vector3(0, 0, 20);
        // The trigger covers X -2 to 2 and Z 19.5 to 20.5. Enemies a and b stand inside it, the
        // third one is 5 m away.
        Trigger(saw, new Vector3(4, 1, 1));
        _level.Link(saw.AddComponent<SawView>());
        _level.Frames(1);
        var a = Still(new Vector3(-1, 0, 20));
        var b = Still(new Vector3(1, 0, 20));
        var away = Still(new Vector3(1, 0, 25));
        // No frame runs between placing a and b, so both enter the trigger in the same physics
        // step.
        _level.Frames(3);
        Assert.True(_level.IsDead(a));
        Assert.True(_level.IsDead(b));
        Assert.False(_level.IsDead(away));
        Assert.False(a.GetComponent<CapsuleCollider>()!.Enabled);
    }

    private ExplosionBarrelView Barrel(Vector3 at, float radius)
    {
        var go = _level.Runtime.CreateObject("Barrel");
        go.Transform.Position = at;
        // Touching this 1 m box sets the barrel off; who dies is then decided by ExplosionRadius,
        // which reaches much further.
        Trigger(go, new Vector3(1, 1, 1));
        var effectPoint = _level.Runtime.CreateObject("Effect point", go.Transform);
        // At this height the effect of a barrel at (0, 0, 20) has to appear at (0, 1, 20), as the
        // first barrel test asserts.
        effectPoint.Transform.LocalPosition = new Vector3(0, 1, 0);
        var barrel = go.AddComponent<ExplosionBarrelView>();
        barrel.ExplosionRadius = radius;
        barrel.ExplosionEffectPrefab = _level.Template("Blast");
        barrel.ExplosionPostion = effectPoint.Transform;
        _level.Link(barrel);
        return barrel;
    }

    [Fact]
    public void A_barrel_set_off_by_an_enemy_kills_every_living_enemy_within_its_radius_boundary_included()
    {
        // Two enemies stand exactly 3 m from the barrel and one 3.01 m away. That last capsule,
        // 0.45 m in radius, reaches inside the blast, yet the enemy must live: the distance counts
        // to its position, not to its body.
        var barrel = Barrel(new Vector3(0, 0, 20), radius: 3);
        var onEdge = Still(new Vector3(3, 0, 20));
        var beyond = Still(new Vector3(-3.01f, 0, 20));
        var behind = Still(new Vector3(0, 0, 17));
        // Being within the radius is not enough to set the barrel off, so for now nobody may die.
        _level.Frames(2);
        Assert.All(new[] { onEdge, beyond, behind }, e => Assert.False(_level.IsDead(e)));

        // Stands on the trigger's edge at Z 20.5, with its capsule reaching into the box, and so
        // sets the barrel off.
        var runner = Still(new Vector3(0, 0, 20.5f));
        _level.Frames(2);

        Assert.True(_level.IsDead(runner));
        Assert.True(_level.IsDead(onEdge));
        Assert.True(_level.IsDead(behind));
        Assert.False(_level.IsDead(beyond));
        Assert.False(barrel.GameObject.ActiveSelf);
        var blast = Assert.Single(_level.Runtime.FindObjectsOfType<Transform>(), t => t.GameObject.Name == "Blast");
        Assert.Equal(new Vector3(0, 1, 20), blast.Position);
        // Brackets the life of the effect: it must still exist after these 110 frames (about 1.83
        // s) and be gone 12 frames later (about 2.03 s).
        _level.Frames(110);
        Assert.False(blast.GameObject.IsDestroyed);
        _level.Frames(12);
        Assert.True(blast.GameObject.IsDestroyed);

        // Armed again at restart, and it can go off again.
        barrel.Reinitialize();
        Assert.True(barrel.GameObject.ActiveSelf);
        Still(new Vector3(0.2f, 0, 20.3f));
        _level.Frames(2);
        Assert.False(barrel.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_barrel_touched_by_a_dead_enemy_or_by_the_character_does_nothing()
    {
        var barrel = Barrel(new Vector3(0, 0, 20), radius: 3);
        // The witness: 2 m away and thus within the radius, it would die if the barrel went off.
        var near = Still(new Vector3(2, 0, 20));
        var corpse = _level.Enemy(new Vector3(0, 0, 10));
        corpse.NavMeshAgent!.Enabled = false;
        // Killed 10 m from the barrel and moved in afterwards, so that it is already dead when it
        // touches the trigger.
        EnemyDeath.Kill(_level.World, corpse.Entity);
        corpse.GetComponent<CapsuleCollider>()!.Enabled = true;   // still solid: only being dead spares the barrel
        corpse.Transform.Position = new Vector3(0, 0, 20.4f);
        var body = _level.Runtime.CreateObject("Body", _level.Character.Transform);
        body.AddComponent<CapsuleCollider>().Center = new Vector3(0, 1, 0);
        // The character of the level has no physics of its own. The capsule on a child and this
        // kinematic body let it touch triggers.
        _level.Character.GameObject.AddComponent<Rigidbody>().IsKinematic = true;
        _level.Character.Transform.Position = new Vector3(0, 0, 19.6f);
        _level.Frames(4);
        Assert.True(barrel.GameObject.ActiveSelf);
        Assert.False(_level.IsDead(near));
    }

    [Fact]
    public void A_barrel_blown_up_in_a_lost_run_is_still_armed_after_the_restart_though_the_enemies_it_felled_lie_in_it()
    {
        var barrel = Barrel(new Vector3(0, 0, 20), radius: 3);
        // The restart at the end depends on the stages, so this test goes through real play
        // instead of leaving the stage alone.
        _level.Play();
        _level.Frames(2);
        var runner = Still(new Vector3(0, 0, 20.3f));
        // At 4 m it is outside the radius of 3 and survives the blast, which makes it a living
        // enemy to put into the barrel's place later.
        var standing = Still(new Vector3(0.3f, 0, 24));
        _level.Frames(3);
        Assert.False(barrel.GameObject.ActiveSelf);
        Assert.True(_level.IsDead(runner));
        _level.Stages.ChangeStage(EGameStage.GameOver, 0);
        standing.Transform.Position = new Vector3(0.3f, 0, 20);   // walked into the spent barrel's place after the loss
        _level.Frames(3);

        // Between frames, as the retry tap comes.
        _level.Stages.ChangeStage(EGameStage.Restart, 0);
        // The living enemy would set the barrel off if it were still there when the barrel is
        // armed again. The assertions below require both enemies gone and the barrel still active.
        _level.Frames(5);

        Assert.Equal(EGameStage.GameStart, _level.Stages.CurrentStage);
        Assert.True(runner.GameObject.IsDestroyed);
        Assert.True(standing.GameObject.IsDestroyed);
        Assert.True(barrel.GameObject.ActiveSelf);
    }

    private (ObstacleView Spikes, GameObject CharacterBody) Spikes()
    {
        var go = _level.Runtime.CreateObject("Spikes");
        go.Transform.Position = new Vector3(0, 0, 10);
        var damage = _level.Runtime.CreateObject("Damage", go.Transform);
        var spikes = go.AddComponent<ObstacleView>();
        // The trigger sits on a child object and covers Z 9.5 to 10.5; the view knows it only
        // through DamageCollider.
        spikes.DamageCollider = Trigger(damage, new Vector3(4, 0.5f, 1));
        _level.Link(spikes);
        _level.Character.DamageEffectPrefab = _level.Template("Blast");
        var body = _level.Runtime.CreateObject("Body", _level.Character.Transform);
        body.AddComponent<CapsuleCollider>().Center = new Vector3(0, 1, 0);
        _level.Character.GameObject.AddComponent<Rigidbody>().IsKinematic = true;
        return (spikes, body);
    }

    [Fact]
    public void The_character_walking_through_spikes_shows_one_damage_effect_per_entry_and_keeps_its_hit_points()
    {
        Spikes();
        int hp = _level.World.Get<PlayerComponent>(_level.Character.Entity).HP;
        // Only two of these moves are entries: 5 to 10 and 15 to 10. The step from 10 to 10.2
        // stays inside the spikes and must not count again.
        foreach (float z in new[] { 5f, 10f, 10.2f, 15f, 10f, 5f })
        {
            _level.Character.Transform.Position = new Vector3(0, 0, z);
            _level.Frames(3);
        }
        var player = _level.World.Get<PlayerComponent>(_level.Character.Entity);
        Assert.Equal(hp, player.HP);
        Assert.Equal(3f, player.InjuredTimer);
        // The log line serves as a counter of entries, since InjuredTimer itself holds the same
        // value after one entry as after two.
        Assert.Equal(2, _level.Lines.Count(l => l == "InjuredTimer 3"));
        Assert.Equal(2, Children(_level.Character.Transform).Count(t => t.GameObject.Name == "Blast"));
        // 305 frames are a little over five seconds, by which time the effects must be gone.
        _level.Frames(5 * 60 + 5);
        Assert.DoesNotContain(Children(_level.Character.Transform), t => t.GameObject.Name == "Blast" && !t.GameObject.IsDestroyed);
    }

    [Fact]
    public void An_enemy_in_the_spikes_is_not_the_character()
    {
        Spikes();
        Still(new Vector3(0, 0, 10));
        _level.Frames(3);
        Assert.DoesNotContain("InjuredTimer 3", _level.Lines);
    }

    [Fact]
    public void A_guitar_saw_swings_between_its_two_ends_taking_twice_its_speed_for_a_full_swing()
    {
        var go = _level.Runtime.CreateObject("Guitar saw");
        var blade = _level.Runtime.CreateObject("Blade", go.Transform);
        blade.Transform.LocalPosition = new Vector3(0.5f, 1, 0);
        var saw = go.AddComponent<GuitarSawObstacle>();
        // The amplitude is the full width of the swing: around the start at X 0.5 the blade runs
        // from -0.5 to 1.5.
        saw.Amplitude = 2;
        saw.Speed = 1;
        saw.MoveTransform = blade.Transform;
        _level.Link(saw);
        // Taken before a frame has run; the first expected value of -0.5 means that linking
        // already puts the blade at one end.
        var xs = new List<float> { blade.Transform.LocalPosition.X };
        // Each sample is half a second apart. From -0.5 to 1.5 takes two samples, or 1 s, and the
        // way back another, so eight samples cover two full swings of 2 s.
        for (int step = 0; step < 8; step++)
        {
            _level.Frames(30);
            xs.Add(blade.Transform.LocalPosition.X);
        }
        Assert.Equal(new[] { -0.5f, 0.5f, 1.5f, 0.5f, -0.5f, 0.5f, 1.5f, 0.5f, -0.5f }, xs.Select(x => MathF.Round(x, 2)));
    }
}
