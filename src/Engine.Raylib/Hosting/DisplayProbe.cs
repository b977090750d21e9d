using System.Runtime.InteropServices;

namespace Inkguard.Engine.Raylib.Hosting;

/// <summary>
/// Whether a window can be opened. Raylib crashes rather than fails when its window system
/// cannot start, so on X11 we try the display ourselves first.
/// </summary>
internal static partial class DisplayProbe
{
    public static bool HasDisplayVariable =>
        !OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>Null when a window can be opened, otherwise why not.</summary>
    public static string? Problem()
    {
        if (!HasDisplayVariable) return "There is no display to open a window on (DISPLAY is not set).";
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        try
        {
            var display = XOpenDisplay(null);
            if (display == IntPtr.Zero) return $"The display \"{name}\" cannot be opened.";
            _ = XCloseDisplay(display);
            return null;
        }
        catch (DllNotFoundException)
        {
            return "The X11 library (libX11.so.6) is not installed.";
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
