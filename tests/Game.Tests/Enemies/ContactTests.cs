using System.Numerics;
using Inkguard.Engine.Core;
using Inkguard.Engine.Physics;
using Inkguard.Game.Drawing;
using Inkguard.Game.Enemies;
using Inkguard.Game.World;

namespace Inkguard.Game.Tests.Enemies;

public sealed class ContactTests : IDisposable
{
    private readonly EnemyLevel _level = new();

    public void Dispose() => _level.Dispose();

    /// <summary>A dropped obstacle lying across the road at <paramref name="z"/>: one element per X given, each 1.8 m wide, its face toward −Z.</summary>
    private (DrawnObstacleView Root, List<GameObject> Elements) Obstacle(float z, params float[] xs) => Obstacle(false, z, xs);

    /// <summary>The same; <paramref name="nested"/>: each collider object under an element root of its own, as the drawing lays them from the element templates.</summary>
    private (DrawnObstacleView Root, List<GameObject> Elements) Obstacle(bool nested, float z, params float[] xs)
    {
        var root = _level.Runtime.CreateObject("Drawn obstacle");
        var view = root.AddComponent<DrawnObstacleView>();
        // As a dropped stroke lies: a body that falls straight and does not turn.
        root.AddComponent<Rigidbody>().Constraints = RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotation;
        var elements = new List<GameObject>();
        foreach (float x in xs)
        {
            var parent = nested ? _level.Runtime.CreateObject("InkBlock", root.Transform).Transform : root.Transform;
            var element = _level.Runtime.CreateObject(InitEnemySystem.DrawnElementName, parent);
            element.Transform.Position = new Vector3(x, 0.5f, z);
            element.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1f, 0.4f);
            elements.Add(element);
        }
        _level.Link(view);
        return (view, elements);
    }

    /// <summary>An enemy standing still just in front of the face at z, turned by <paramref name="yaw"/> degrees from facing it.</summary>
    private EnemyView EnemyAgainst(float x, float z, float yaw)
    {
        var enemy = _level.Enemy(new Vector3(x, 0, z - 0.2f - 0.35f));
        _level.Frames(1);
        enemy.NavMeshAgent!.ResetPath();
        enemy.NavMeshAgent.UpdateRotation = false;
        enemy.Transform.Position = new Vector3(x, 0, z - 0.2f - 0.35f);
        enemy.Transform.Rotation = MathEx.Euler(0, yaw, 0);
        return enemy;
    }

    [Theory]
    [InlineData(0f, false, true, false)]
    [InlineData(15f, false, true, false)]
    [InlineData(25f, false, false, false)]
    [InlineData(90f, false, false, false)]
    [InlineData(90f, true, false, true)]
    [InlineData(-60f, true, false, true)]
    public void Pressing_face_first_kills_brushing_does_not_and_a_walled_in_enemy_breaks_the_element(float yaw, bool walledIn, bool dies, bool breaks)
    {
        var (_, elements) = Obstacle(20, 3f, 1.2f);
        var enemy = EnemyAgainst(3, 20, yaw);
        if (walledIn) _level.World.Add<LockedInWallsComponent>(enemy.Entity);
        _level.Frames(6);
        Assert.Equal(dies, _level.IsDead(enemy));
        Assert.Equal(breaks, elements[0].IsDestroyed);
        Assert.False(elements[1].IsDestroyed);
        Assert.Equal(dies, !enemy.NavMeshAgent!.Enabled);
        Assert.Equal(dies, !enemy.GetComponent<CapsuleCollider>()!.Enabled);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Breaking_through_asks_every_walled_in_enemy_to_replan_and_the_emptied_obstacle_goes(bool nested)
    {
        var (root, elements) = Obstacle(nested, 20, 3f, -3f);
        var breaker = EnemyAgainst(3, 20, 90);
        var other = EnemyAgainst(-3, 10, 0);
        var dead = EnemyAgainst(-3, 5, 0);
        var free = EnemyAgainst(0, 0, 0);
        foreach (var walled in new[] { breaker, other, dead }) _level.World.Add<LockedInWallsComponent>(walled.Entity);
        EnemyDeath.Kill(_level.World, dead.Entity);
        _level.World.Add<UpdatePathRequestComponent>(other.Entity).Timer = 9;

        _level.Frames(3);

        Assert.True(elements[0].IsDestroyed);
        foreach (var walled in new[] { breaker, other, dead })
            Assert.Equal(0.5f, _level.World.Get<UpdatePathRequestComponent>(walled.Entity).Timer);
        Assert.False(_level.World.Has<UpdatePathRequestComponent>(free.Entity));
        Assert.False(root.IsDestroyed);

        // The last element: the obstacle has nothing left and goes at the next destroy step.
        breaker.Transform.Position = new Vector3(-3, 0, 20 - 0.55f);
        _level.Frames(4);
        Assert.True(elements[1].IsDestroyed);
        Assert.True(root.IsDestroyed);
        Assert.False(_level.World.IsAlive(root.Entity));
    }
}
