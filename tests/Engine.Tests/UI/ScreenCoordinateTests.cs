/*
 * Checks that a window mouse position, with y measured downwards from the top, becomes a screen
 * position measured upwards from the bottom, and that the result reaches the right element.
 * ToScreen keeps x and subtracts y from the screen height.
 */
using System.Numerics;
using Inkguard.Engine.Raylib.Input;

namespace Inkguard.Engine.Tests.UI;

public class ScreenCoordinateTests
{
    [Theory]
    [InlineData(0, 0, 0, 720)]        // the window's top-left corner is the screen's top
    [InlineData(0, 720, 0, 0)]        // its bottom edge is the screen's y = 0
    [InlineData(1000, 100, 1000, 620)]
    public void The_windows_mouse_position_becomes_a_screen_position_with_the_origin_at_the_bottom_left(
        float mouseX, float mouseY, float x, float y) =>
        Assert.Equal(new Vector2(x, y), RaylibInput.ToScreen(new Vector2(mouseX, mouseY), screenHeight: 720));

    [Fact]
    public void A_press_near_the_top_of_the_window_reaches_the_element_at_the_top_of_the_screen()
    {
        using var ui = new UiFixture();
        var bottom = ui.Element("Bottom", min: new Vector2(0, 0), size: new Vector2(1280, 100));
        var top = ui.Element("Top", min: new Vector2(0, 620), size: new Vector2(1280, 100));

        // This gives y = 720 - 30 = 690, inside the top strip from 620 to 720. Left unflipped, 30
        // would fall in the bottom strip.
        var screen = RaylibInput.ToScreen(new Vector2(640, 30), screenHeight: 720); // 30 px below the window's top edge
        ui.Pointer(screen.X, screen.Y, true);
        ui.Pointer(screen.X, screen.Y, false);

        Assert.Equal(["down", "up", "click"], top.Events);
        Assert.Empty(bottom.Events);
        Assert.Equal(new Vector2(640, 690), top.LastPosition);
    }
}
