using System.Numerics;
using Inkguard.Engine.Input;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Inkguard.Engine.Raylib.Input;

/// <summary>Feeds the window's mouse and keyboard into the runtime's input each frame.</summary>
public static class RaylibInput
{
    private static readonly (Key Key, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();

    /// <summary>Raylib's mouse has its origin at the top-left; the game's screen at the bottom-left.</summary>
    public static Vector2 ToScreen(Vector2 windowPosition, int screenHeight) =>
        new(windowPosition.X, screenHeight - windowPosition.Y);

    /// <summary>
    /// Copies this frame's mouse and keys. A press and release between two frames still counts
    /// as held for one frame, so quick taps are not lost. A held button whose pointer leaves the window,
    /// or whose window loses focus, is lost to the game: the press ends there as a lift would.
    /// <paramref name="lostFocus"/> is the host's: the window had the focus last frame and has it no
    /// more (only a loss counts, not its absence: a click into a window that has no focus yet is a click).
    /// </summary>
    public static void Feed(InputState input, int screenHeight, bool lostFocus)
    {
        bool button = Rl.IsMouseButtonDown(MouseButton.Left) || Rl.IsMouseButtonPressed(MouseButton.Left);
        var mouse = Rl.GetMousePosition();
        input.SetPointer(ToScreen(mouse, screenHeight), button);
        if (button && IsPointerLost(mouse, Rl.GetScreenWidth(), Rl.GetScreenHeight(), lostFocus))
            input.CancelPointer();
        float wheel = Rl.GetMouseWheelMove();
        if (wheel != 0) input.AddScroll(wheel);
        foreach (var (key, raylib) in KeyMap) input.SetKey(key, Rl.IsKeyDown(raylib) || Rl.IsKeyPressed(raylib));
    }

    /// <summary>
    /// Whether a held pointer is lost: the window has just lost focus, or the pointer is off the window.
    /// The position says so: while the button is held the window system keeps reporting positions past
    /// the window's edges. (The window's own enter and leave reports are not trusted: a window opened
    /// under a resting pointer never hears that the pointer is on it.)
    /// </summary>
    public static bool IsPointerLost(Vector2 windowPosition, int width, int height, bool lostFocus) =>
        lostFocus
        || windowPosition.X < 0 || windowPosition.Y < 0 || windowPosition.X >= width || windowPosition.Y >= height;

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>();
        for (int i = 0; i < 26; i++) map.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) map.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) map.Add((Key.F1 + i, KeyboardKey.F1 + i));
        map.AddRange([
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Minus, KeyboardKey.Minus), (Key.Equals, KeyboardKey.Equal), (Key.Comma, KeyboardKey.Comma),
            (Key.Period, KeyboardKey.Period), (Key.Slash, KeyboardKey.Slash), (Key.Backquote, KeyboardKey.Grave),
        ]);
        return map.ToArray();
    }
}
