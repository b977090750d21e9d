using System.Numerics;
using Inkguard.Engine.Core;
using Inkguard.Engine.Logging;
using Inkguard.Engine.Physics;
using Inkguard.Engine.Scenes;
using Inkguard.Game.Drawing;
using Inkguard.Game.Player;
using Inkguard.Game.World;

namespace Inkguard.Game.Tests.Drawing;

/// <summary>A level whose drawing data is missing plays on without drawing, and says so once.</summary>
public class DrawingLevelDataTests
{
    [Theory]
    [InlineData(false, true, true, "Level_Draw: no drawing plane (DrawPlaneView); strokes draw nothing in this level.")]
    [InlineData(true, false, true, "Level_Draw: the drawing plane \"DrawPlane\" has no element templates (DrawnElementPrefabs); strokes draw nothing in this level.")]
    [InlineData(true, true, false, "Level_Draw: no camera group to cast strokes through; strokes draw nothing in this level.")]
    public void A_level_without_a_plane_templates_or_camera_warns_once_and_draws_nothing(bool withPlane, bool withTemplates, bool withCamera, string warning)
    {
        using var f = new DrawingFixture(withPlane: withPlane, withTemplates: withTemplates, withCamera: withCamera);
        f.Play();
        for (int i = 0; i < 5; i++) f.PointAt(i, 10);
        f.Lift();
        f.Frames(3);

        // (The stage's window requests find no window manager in this level: those warnings are not ours.)
        Assert.Equal([warning], f.Warnings.Where(w => !w.StartsWith("Signal ", StringComparison.Ordinal)));
        Assert.Empty(f.Obstacles);
        Assert.Empty(f.Errors);
    }

    /// <summary>The game's ink templates: a collider on an object named "DrawnElement", a carving obstacle, and blocks long enough to join up.</summary>
    [Theory]
    [InlineData("InkBlock")]
    [InlineData("InkBlockBlue")]
    public void The_ink_templates_make_elements_that_enemies_recognise_and_that_join_into_a_line(string name)
    {
        using var rt = new Runtime(new Log(console: false));
        var copy = ContentLibrary.UseContent(rt).Instantiate(name);

        var element = copy.GetComponent<DrawnObstacleElementView>()!;
        Assert.NotNull(element);
        var collider = Assert.IsType<BoxCollider>(element.Collider);
        Assert.Equal(DrawnObstacleElementView.ColliderObjectName, collider.GameObject.Name);
        Assert.Equal(GameLayers.Drawn, collider.GameObject.Layer);
        Assert.NotNull(element.NavMeshObstacle);
        Assert.InRange(element.DrawDelta, 0.3f, collider.Size.X);
        Assert.True(element.RandomRotation.X <= element.RandomRotation.Y);
        Assert.Null(copy.GetComponentInChildren<Rigidbody>());
    }

    /// <summary>Every level's plane: hit by the ray on a layer of its own, over the road ahead of the character, with ink to draw.</summary>
    public static TheoryData<string> Levels()
    {
        var data = new TheoryData<string>();
        foreach (var n in Inkguard.Game.App.LevelValidator.LevelNumbers(ContentPaths.FindRoot())) data.Add($"Level_{n}");
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_levels_drawing_plane_lies_on_its_own_layer_over_the_road_ahead_and_follows_the_character(string level)
    {
        using var rt = new Runtime(new Log(console: false));
        ContentLibrary.UseContent(rt);
        rt.Scenes.LoadSceneNow(level);

        var plane = Assert.Single(rt.FindObjectsOfType<DrawPlaneView>());
        Assert.Equal(DrawPlaneView.PlaneObjectName, plane.GameObject.Name);
        Assert.Equal(GameLayers.DrawPlane, plane.GameObject.Layer);
        Assert.Equal(1 << GameLayers.DrawPlane, plane.IgnoreRaycast);
        var collider = Assert.IsType<BoxCollider>(plane.GetComponent<Collider>());
        Assert.True(collider.IsTrigger);                        // dropped blocks fall through it
        Assert.NotEmpty(plane.DrawnElementPrefabs);
        Assert.NotNull(plane.InkMeter);
        Assert.False(plane.InkMeter!.IsShown);

        var follow = plane.GetComponent<TransformFollow>()!;
        var character = rt.FindObjectsOfType<PlayerView>().Single();
        Assert.Same(character.Transform, follow.Target);
        // The road: the walkable piece the character starts on.
        var start = character.Transform.Position;
        var road = rt.FindObjectsOfType<BoxCollider>().Where(c => c.GameObject.Layer == GameLayers.Ground).Select(c => c.WorldGeometry)
            .First(g => MathF.Abs(g.Center.X - start.X) <= g.Size.X / 2 && MathF.Abs(g.Center.Z - start.Z) <= g.Size.Z / 2);
        float ahead = follow.Shift.Z - collider.Size.Z / 2;
        Assert.InRange(ahead, 2f, 5f);                          // from a few metres ahead of the character ...
        Assert.InRange(follow.Shift.Z + collider.Size.Z / 2, 25f, 35f); // ... to where enemies come from
        Assert.True(collider.Size.X >= road.Size.X, $"the plane ({collider.Size.X} m) must cover the road ({road.Size.X} m)");
        Assert.InRange(follow.Shift.Y, 2.2f, 4f);               // above the enemies' heads
    }

    /// <summary>
    /// Drawing over an enemy drops the chain on it: the pointer's ray meets the plane nearly straight
    /// above the enemy it passes over, so the chain falls onto it (the enemy walking on under it makes
    /// up the little that is left), and that stretch of road is on the screen.
    /// </summary>
    [Theory]
    [InlineData("Level_0")] [InlineData("Level_1")] [InlineData("Level_2")] [InlineData("Level_3")]
    [InlineData("Level_4")] [InlineData("Level_5")] [InlineData("Level_6")] [InlineData("Level_7")]
    [InlineData("Level_8")] [InlineData("Level_9")] [InlineData("Level_10")] [InlineData("Level_11")]
    public void A_stroke_drawn_over_an_enemy_ahead_comes_down_on_it(string level)
    {
        const float chest = 1.2f, mostShort = 2f;
        using var rt = new Runtime(new Log(console: false));
        ContentLibrary.UseContent(rt);
        rt.Scenes.LoadSceneNow(level);

        var camera = rt.FindObjectsOfType<MainCameraGroup>().Single().Camera!;
        var character = rt.FindObjectsOfType<PlayerView>().Single().Transform.Position;
        float planeY = character.Y + rt.FindObjectsOfType<DrawPlaneView>().Single().GetComponent<TransformFollow>()!.Shift.Y;
        var eye = camera.Transform.Position;
        foreach (float ahead in new[] { 6f, 10f, 15f })
        foreach (float side in new[] { -2.5f, 0f, 2.5f })
        {
            var enemy = character + new Vector3(side, chest, ahead);
            var onScreen = camera.WorldToScreenPoint(enemy);
            Assert.True(onScreen.Z > 0 && onScreen.Y is >= 0 and <= 720 && onScreen.X is >= 0 and <= 1280,
                $"{level}: an enemy {ahead} m ahead is off the screen ({onScreen})");
            var hit = eye + (enemy - eye) * ((eye.Y - planeY) / (eye.Y - enemy.Y));
            float shortBy = Vector2.Distance(new Vector2(hit.X, hit.Z), new Vector2(enemy.X, enemy.Z));
            Assert.True(shortBy <= mostShort, $"{level}: drawn over an enemy {ahead} m ahead, the chain lands {shortBy:0.0} m short of it");
        }
        Assert.InRange(camera.WorldToScreenPoint(character + new Vector3(0, 1, 0)).Y, 0f, 720f); // the character stays in view
    }

    [Fact]
    public void The_roadside_fence_of_level_1_stands_intact_and_records_only_its_loose_pieces()
    {
        using var rt = new Runtime(new Log(console: false));
        ContentLibrary.UseContent(rt);
        rt.Scenes.LoadSceneNow("Level_1");

        var fence = Assert.Single(rt.FindObjectsOfType<DestroyableEnvironment>());
        fence.World = new Ecs.EcsWorld();
        fence.Link(fence.World.NewEntity());
        Assert.Equal(5, fence.BrokeParts.Count);                // the splinters have no body
        Assert.True(fence.UnbrokenView!.GameObject.ActiveSelf);
        Assert.False(fence.BrokenView!.GameObject.ActiveSelf);
    }
}
