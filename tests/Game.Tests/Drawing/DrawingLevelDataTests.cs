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
