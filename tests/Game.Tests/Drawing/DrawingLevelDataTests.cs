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
}
