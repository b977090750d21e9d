using System.Numerics;
using Inkguard.Engine.Raylib.Input;

namespace Inkguard.Engine.Tests.Input;

public class RaylibInputTests
{
    /// <summary>A held pointer is lost when it goes past the window's edges or the window just lost focus; a window without focus still takes clicks.</summary>
    [Theory]
    [InlineData(640f, 360f, false, false)]
    [InlineData(0f, 719f, false, false)]
    [InlineData(1280f, 360f, false, true)]
    [InlineData(-1f, 360f, false, true)]
    [InlineData(640f, -3f, false, true)]
    [InlineData(640f, 720f, false, true)]
    [InlineData(640f, 360f, true, true)]
    public void A_held_pointer_is_lost_off_the_window_or_when_focus_goes(float x, float y, bool lostFocus, bool lost) =>
        Assert.Equal(lost, RaylibInput.IsPointerLost(new Vector2(x, y), 1280, 720, lostFocus));
}
