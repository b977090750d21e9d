using System.Numerics;
using Inkguard.Engine.Physics;
using Inkguard.Game.Drawing;
using Inkguard.Game.Enemies;
using Inkguard.Game.Player;
using Inkguard.Game.Tests.App;
using Inkguard.Game.World;

namespace Inkguard.Game.Tests.Drawing;

/// <summary>A stroke dropped right across the road stops the character, which then breaks through it.</summary>
public sealed class CharacterBreakThroughTests : IDisposable
{
    private readonly string _folder = BootFixture.NewDataFolder();

    public void Dispose() => BootFixture.DeleteFolder(_folder);

    [Fact]
    public void A_wall_across_the_whole_road_holds_the_character_only_until_it_breaks_the_elements_in_its_way()
    {
        using var boot = new BootFixture(_folder, "Level_4");
        Assert.True(boot.FramesUntil(() => boot.Stages?.CurrentStage == EGameStage.GameStart, 900));
        // No enemies come (the spawners wait far beyond the finish), so only the wall stands in the way.
        foreach (var spawner in boot.Runtime.FindObjectsOfType<EnemySpawnerView>()) spawner.Transform.Position = new Vector3(0, 0, 5000);
        boot.Stages!.ChangeStage(EGameStage.Play, 0);
        boot.Frames(30);
        var character = boot.Runtime.FindObjectOfType<PlayerView>()!;
        var camera = boot.Runtime.FindObjectOfType<MainCameraGroup>()!.Camera;
        var plane = boot.Runtime.FindObjectOfType<DrawPlaneView>()!;
        float wallZ = character.Transform.Position.Z + 7;
        float planeY = plane.Transform.Position.Y;

        // Kerb to kerb, a little beyond each.
        for (float x = -4.7f; x <= 4.7f; x += 0.3f)
        {
            var screen = camera.WorldToScreenPoint(new Vector3(x, planeY, wallZ));
            boot.Runtime.Input.SetPointer(new Vector2(screen.X, screen.Y), true);
            boot.Frames(1);
        }
        boot.Runtime.Input.SetPointer(Vector2.Zero, false);
        boot.Frames(2);
        var wall = Assert.Single(boot.Runtime.FindObjectsOfType<DrawnObstacleView>());
        Assert.True(wall.Elements.Count >= 15, $"{wall.Elements.Count} elements");
        var system = boot.LevelContext!.Container!.Resolve<CharacterBreakThroughSystem>();
        Assert.Equal(0, system.Broken);
        // An enemy walled in somewhere: the gap the character opens is news to it, as when an enemy breaks one.
        var world = boot.LevelContext.Container.Resolve<Inkguard.Ecs.EcsWorld>();
        var walledIn = world.NewEntity();
        world.Add<EnemyComponent>(walledIn);
        world.Add<LockedInWallsComponent>(walledIn);

        Assert.True(boot.FramesUntil(() => character.Transform.Position.Z > wallZ + 2, 60 * 12),
            $"the character stayed at z {character.Transform.Position.Z:0.0} behind the wall at {wallZ:0.0}");
        Assert.InRange(system.Broken, 1, wall.Elements.Count / 2);
        Assert.True(world.Has<UpdatePathRequestComponent>(walledIn), "the walled-in enemy was not asked to plan again");
        Assert.Equal(DrawnElementBreaker.ReplanDelay, world.Get<UpdatePathRequestComponent>(walledIn).Timer);
        Assert.Equal(EGameStage.Play, boot.Stages.CurrentStage);
        Assert.Empty(boot.Errors);
    }
}
