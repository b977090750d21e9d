using System.Numerics;
using Inkguard.Game.World;

namespace Inkguard.Game.Tests.Drawing;

/// <summary>A dropped obstacle kills what it comes down on, once, and only living enemies.</summary>
public class CrushingTests
{
    [Theory]
    [InlineData(0f, 0f, false, 1)]     // right under the drop: landed on from above
    [InlineData(0f, 0f, true, 0)]      // already dead: not killed again
    [InlineData(0.75f, 2f, false, 0)]  // beside the block, brushing its side as it falls
    public void An_obstacle_landing_on_a_living_enemy_from_above_kills_it_once(float x, float feetY, bool dead, int deaths)
    {
        using var f = new DrawingFixture();
        var enemy = f.Enemy(new Vector3(x, feetY, 10));
        if (dead) f.World.Add<DeathComponent>(enemy.Entity);
        f.Play();

        f.PointAt(0, 10);
        f.Lift();
        f.Frames(120);

        Assert.Equal(deaths, enemy.Deaths);
        Assert.Equal(dead || deaths > 0, f.World.Has<DeathComponent>(enemy.Entity));
        Assert.True(f.Errors.Count == 0, string.Join("\n", f.Errors));
    }
}
