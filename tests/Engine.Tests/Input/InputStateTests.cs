using System.Numerics;
using Inkguard.Engine.Core;
using Inkguard.Engine.Input;
using Inkguard.Engine.Logging;

namespace Inkguard.Engine.Tests.Input;

public class InputStateTests
{
    /// <summary>
    /// Frames split by commas; before each, the pointer goes (d)own or (u)p in that order. Each frame
    /// reads D pressed, U released, H held or - nothing; a touch's phase follows the same edges.
    /// </summary>
    [Theory]
    [InlineData("d,,u,", "D,H,U,-")]
    [InlineData("du,,", "D,U,-")]           // a tap shorter than a frame
    [InlineData("d,ud,,", "D,U,D,H")]        // let go and pressed again between two frames
    [InlineData("d,ud,u,", "D,U,D,U")]       // ... and let go again before the press was seen
    public void Every_press_and_release_shows_for_a_frame_even_when_both_come_between_two_frames(string script, string expected)
    {
        using var rt = new Runtime(new Log(console: false));
        var input = rt.Input;
        var seen = new List<string>();
        foreach (var frame in script.Split(','))
        {
            foreach (char c in frame) input.SetPointer(new Vector2(10, 20), c == 'd');
            rt.Frame(0.016f);
            string read = input.GetPointerDown() ? "D" : input.GetPointerUp() ? "U" : input.GetPointer() ? "H" : "-";
            seen.Add(read);
            var phase = input.TouchCount == 0 ? (TouchPhase?)null : input.GetTouch(0).Phase;
            Assert.Equal(read switch { "D" => TouchPhase.Began, "U" => TouchPhase.Ended, "H" => TouchPhase.Stationary, _ => (TouchPhase?)null }, phase);
        }
        Assert.Equal(expected, string.Join(",", seen));
    }

    /// <summary>
    /// As above, with (h) the button still held and (c) the host losing the held pointer (it left the
    /// window, the window lost focus), (x) the host losing it with nothing held. C reads a release that was not the player's.
    /// </summary>
    [Theory]
    [InlineData("d,c,h,h,u,d,", "D,C,-,-,-,D,H")]  // lost, still held, let go, a new press
    [InlineData("d,h,cu,d,", "D,H,C,D,H")]         // lost and let go between two frames
    [InlineData("dc,h,u,", "-,-,-,-")]            // lost before the press was ever seen
    [InlineData("x,d,", "-,D,H")]                  // nothing held: nothing to lose
    public void A_lost_pointer_ends_its_press_and_reads_up_until_the_button_is_really_released(string script, string expected)
    {
        using var rt = new Runtime(new Log(console: false));
        var input = rt.Input;
        var seen = new List<string>();
        foreach (var frame in script.Split(','))
        {
            foreach (char c in frame)
            {
                if (c == 'c') { input.SetPointer(new Vector2(10, 20), true); input.CancelPointer(); }
                else if (c == 'x') input.CancelPointer();
                else input.SetPointer(new Vector2(10, 20), c is 'd' or 'h');
            }
            rt.Frame(0.016f);
            string read = input.GetPointerDown() ? "D" : input.GetPointerUp() ? (input.PointerCanceled ? "C" : "U") : input.GetPointer() ? "H" : "-";
            seen.Add(read);
            var phase = input.TouchCount == 0 ? (TouchPhase?)null : input.GetTouch(0).Phase;
            Assert.Equal(read switch { "D" => TouchPhase.Began, "U" => TouchPhase.Ended, "C" => TouchPhase.Canceled, "H" => TouchPhase.Stationary, _ => (TouchPhase?)null }, phase);
        }
        Assert.Equal(expected, string.Join(",", seen));
    }

    [Fact]
    public void A_key_tapped_between_two_frames_is_pressed_in_one_and_released_in_the_next()
    {
        using var rt = new Runtime(new Log(console: false));
        rt.Input.SetKey(Key.Space, true);
        rt.Input.SetKey(Key.Space, false);
        rt.Frame(0.016f);
        Assert.True(rt.Input.GetKeyDown(Key.Space));
        Assert.True(rt.Input.GetKey(Key.Space));
        rt.Frame(0.016f);
        Assert.True(rt.Input.GetKeyUp(Key.Space));
        rt.Frame(0.016f);
        Assert.False(rt.Input.GetKey(Key.Space) || rt.Input.GetKeyUp(Key.Space));
    }
}
