using Inkguard.Engine.Core;
using Inkguard.Engine.Logging;
using Inkguard.Engine.Physics;
using Inkguard.Engine.Scenes;
using Inkguard.Game.Drawing;
using Inkguard.Game.World;

namespace Inkguard.Game.Tests.Drawing;

/// <summary>A level whose drawing data is missing plays on without drawing, and says so once.</summary>
public class DrawingLevelDataTests
{
    [Theory]
    [InlineData(false, true, "Level_Draw: no drawing plane (DrawPlaneView); strokes draw nothing in this level.")]
    [InlineData(true, false, "Level_Draw: the drawing plane \"DrawPlane\" has no element templates (DrawnElementPrefabs); strokes draw nothing in this level.")]
    public void A_level_without_a_plane_or_templates_warns_once_and_draws_nothing(bool withPlane, bool withTemplates, string warning)
    {
        using var f = new DrawingFixture(withPlane: withPlane, withTemplates: withTemplates);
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
}
