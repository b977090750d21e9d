/*
 * Checks where UI elements land on the screen, with what scale and alpha, and in which order they
 * are drawn. The tests build objects under the fixture's canvas and then read ScreenRect or
 * ScaleFactor, or call Draw, which sends a collecting visitor through the UiSystem walk.
 * Rectangles are x, y, width and height in pixels, with y rising from the bottom edge.
 */
using System.Numerics;
using Inkguard.Engine.Core;
using Inkguard.Engine.UI;

namespace Inkguard.Engine.Tests.UI;

public class LayoutAndGraphicsTests
{
    /// <summary>
    /// Keeps the graphics in the order they are visited, which is what the draw-order tests
    /// compare.
    /// </summary>
    private sealed class Collector : IUiVisitor
    {
        public readonly List<(string Name, UiRect Rect, float Alpha, float Scale)> Items = new();
        public void Visit(Graphic graphic, in UiRect rect, float alpha, float scale) => Items.Add((graphic.Name, rect, alpha, scale));
    }

    private static List<(string Name, UiRect Rect, float Alpha, float Scale)> Draw(UiFixture ui)
    {
        // A new collector for each call means that a second Draw in one test holds the later walk
        // alone.
        var collector = new Collector();
        ui.Runtime.Module<UiSystem>().Walk(collector);
        return collector.Items;
    }

    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta → rect (x, y, w, h) on a 1280×720 screen
    [Theory]
    [InlineData(0, 0, 1, 1, 0.5f, 0.5f, 0, 0, 0, 0, 0, 0, 1280, 720)]              // full-screen panel
    [InlineData(0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -40, -40, 20, 20, 1240, 680)]        // panel with a 20 px margin
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 100, 400, 80, 440, 420, 400, 80)] // centred text, 100 px up
    [InlineData(1, 1, 1, 1, 1, 1, -10, -10, 120, 60, 1150, 650, 120, 60)]         // top-right corner button
    [InlineData(0, 0, 0, 0, 0, 0, 10, 10, 120, 60, 10, 10, 120, 60)]              // bottom-left corner button
    [InlineData(0, 1, 1, 1, 0.5f, 1, 0, 0, 0, 100, 0, 620, 1280, 100)]            // a bar along the top edge
    public void Anchors_pivot_position_and_size_place_an_element_on_the_screen(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY, float posX, float posY,
        float sizeX, float sizeY, float x, float y, float w, float h)
    {
        // The size is the span between the anchors plus sizeDelta, and the pivot sits at the
        // anchor point plus the position. For the centred text the pivot is at (640, 360 + 100),
        // and taking off half of 400 × 80 gives the corner (440, 420). For the margin panel 1280 -
        // 40 = 1240 is left, centred, so x is 20.
        using var ui = new UiFixture();
        var go = ui.Runtime.CreateObject("E", ui.Canvas.Transform);
        var rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = new(minX, minY);
        rt.AnchorMax = new(maxX, maxY);
        rt.Pivot = new(pivotX, pivotY);
        rt.AnchoredPosition = new(posX, posY);
        rt.SizeDelta = new(sizeX, sizeY);
        go.AddComponent<Image>();

        // The rectangle read from the element and the one handed to the visitor must agree.
        Assert.Equal(new UiRect(x, y, w, h), rt.ScreenRect);
        Assert.Equal(new UiRect(x, y, w, h), Draw(ui).Single().Rect);
    }

    // screen → pixels per unit of a canvas made for 1280×720 (no reference width given: 16:9)
    [Theory]
    [InlineData(1280, 720, 0, 1f)]
    [InlineData(640, 360, 0, 0.5f)]
    [InlineData(720, 1280, 0, 0.5625f)]   // portrait: the width decides, so nothing is cut off at the sides
    [InlineData(2560, 720, 0, 1f)]        // wider: the height decides
    [InlineData(720, 1280, -1, 1.7778f)]  // no reference width: the height alone
    [InlineData(720, 1280, 720, 1f)]
    public void A_canvas_scales_so_that_its_reference_area_fits_the_screen(int width, int height, float referenceWidth, float scale)
    {
        using var ui = new UiFixture();
        ui.Runtime.Screen.Width = width;
        ui.Runtime.Screen.Height = height;
        ui.Canvas.ReferenceHeight = 720;
        ui.Canvas.ReferenceWidth = referenceWidth;
        // The smaller of the width and height ratios decides. At 720 × 1280 with the derived width
        // of 1280 they are 0.5625 and 1.7778, so 0.5625 wins; a reference width of 720 makes the
        // first ratio 1. A negative width leaves the height ratio alone.
        Assert.Equal(scale, ui.Canvas.ScaleFactor, 3);
    }

    [Fact]
    public void Children_lay_out_in_their_parents_rectangle_and_the_canvas_scale_follows_the_screen_height()
    {
        using var ui = new UiFixture();
        ui.Canvas.ReferenceHeight = 360; // 720 px screen: two pixels per unit
        var panel = ui.Runtime.CreateObject("Panel", ui.Canvas.Transform);
        // In pixels the panel is twice its units: 200 × 100 at (10, 10) becomes 400 × 200 at (20,
        // 20). The inner margin of 5 units takes 10 px off each side, leaving 380 × 180 at (30,
        // 30).
        panel.AddComponent<RectTransform>().Anchor(Vector2.Zero, new Vector2(200, 100), new Vector2(10, 10));
        var inner = ui.Runtime.CreateObject("Inner", panel.Transform);
        inner.AddComponent<RectTransform>().Stretch(margin: 5);
        inner.AddComponent<Text>().Value = "Hi";
        var plain = ui.Runtime.CreateObject("Plain", panel.Transform); // no RectTransform: fills the panel
        plain.AddComponent<Image>();

        var items = Draw(ui);

        // The panel has no graphic of its own, so the walk does not report it and its first child
        // leads the list.
        Assert.Equal(("Inner", new UiRect(30, 30, 380, 180), 1f, 2f), items[0]);
        Assert.Equal(new UiRect(20, 20, 400, 200), items[1].Rect);
        // Scaling the object scales its rectangle about its pivot (a pressed button shrinking in place).
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        // The corner at (20, 20) stays while the size halves, so the zero vector given to Anchor
        // has set the pivot to the bottom left as well.
        Assert.Equal(new UiRect(20, 20, 200, 100), panel.GetComponent<RectTransform>()!.ScreenRect);
    }

    [Fact]
    public void Graphics_draw_in_hierarchy_order_with_their_colours_alpha_times_their_groups()
    {
        using var ui = new UiFixture();
        var fade = ui.Runtime.CreateObject("Fade", ui.Canvas.Transform);
        var black = fade.AddComponent<Image>();
        black.Color = Color.Black;
        black.Alpha = 0.25f;
        var window = ui.Runtime.CreateObject("Window", ui.Canvas.Transform);
        var group = window.AddComponent<CanvasGroup>();
        // The group's alpha multiplies what lies below it: the title's 0.8 × 0.5 is drawn at 0.4,
        // while the title's own colour keeps 0.8.
        group.Alpha = 0.5f;
        var title = ui.Runtime.CreateObject("Title", window.Transform).AddComponent<Text>();
        title.Value = "SUCCESS";
        title.Color = new Color(1, 0.8f, 0, 0.8f);
        var hidden = ui.Runtime.CreateObject("Hidden", window.Transform).AddComponent<Image>();
        // Disabling the component is enough to leave it out of the walk, even though its object
        // stays active.
        hidden.Enabled = false;

        var items = Draw(ui);

        Assert.Equal(["Fade", "Title"], items.Select(i => i.Name));
        Assert.Equal(0.25f, items[0].Alpha, 1e-6f);
        Assert.Equal(Color.Black with { A = 0.25f }, black.Color); // alpha changes, the colour stays
        Assert.Equal(0.4f, items[1].Alpha, 1e-6f);
        Assert.Equal(new Color(1, 0.8f, 0, 0.8f), title.Color);
        Assert.False(title.RaycastTarget); // words do not block taps
        Assert.True(black.RaycastTarget);

        // Deactivating the object removes its graphic from the next walk, with no other call in
        // between.
        fade.SetActive(false);
        Assert.Equal(["Title"], Draw(ui).Select(i => i.Name));
    }

    /// <summary>
    /// The horizontal factor runs from 0 at the left to 1 at the right; the vertical one from 0 at
    /// the bottom to 1 at the top, in line with the screen's upward y.
    /// </summary>
    [Theory]
    [InlineData(TextAlignment.UpperLeft, 0, 1)]
    [InlineData(TextAlignment.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAlignment.LowerRight, 1, 0)]
    [InlineData(TextAlignment.MiddleRight, 1, 0.5f)]
    public void Text_alignment_places_the_text_by_its_horizontal_and_vertical_factors(TextAlignment alignment, float h, float v) =>
        Assert.Equal((h, v), alignment.Factors());
}

