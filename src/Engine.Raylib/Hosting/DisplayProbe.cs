using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Inkguard.Engine.Raylib.Hosting;

/// <summary>
/// Whether a window can be opened. Raylib crashes rather than fails when its window system
/// cannot start, or when the display cannot give it an OpenGL 3.3 context (no graphics driver,
/// an old one, a display without GLX), so on X11 we try both ourselves first.
/// </summary>
internal static unsafe partial class DisplayProbe
{
    // Raylib's window system on Linux and BSD speaks X11 only; on Wayland it needs XWayland.
    private static bool UsesX11 => OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD();

    public static bool HasDisplayVariable => !UsesX11 || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>Null when a window can be opened, otherwise why not.</summary>
    public static string? Problem()
    {
        if (!UsesX11) return null;
        if (!HasDisplayVariable)
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "There is no display to open a window on (DISPLAY is not set)."
                : "The window needs an X display, and DISPLAY is not set (on Wayland, XWayland provides one).";
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        try
        {
            var display = XOpenDisplay(null);
            if (display == IntPtr.Zero) return $"The display \"{name}\" cannot be opened.";
            try
            {
                return OpenGlProblem(display, name);
            }
            finally
            {
                _ = XCloseDisplay(display);
            }
        }
        catch (DllNotFoundException)
        {
            return "The X11 library (libX11.so.6) is not installed.";
        }
    }

    private const int GlxDrawableType = 0x8010, GlxWindowBit = 0x1, GlxRenderType = 0x8011, GlxRgbaBit = 0x1;
    private const int GlxXRenderable = 0x8012, GlxDoubleBuffer = 5;
    private const int GlxContextMajorVersion = 0x2091, GlxContextMinorVersion = 0x2092;
    private const int GlxContextProfileMask = 0x9126, GlxContextCoreProfileBit = 0x1;

    private static bool _xErrorSeen;

    /// <summary>Makes (and drops) the OpenGL 3.3 core context the window will ask for.</summary>
    private static string? OpenGlProblem(IntPtr display, string? name)
    {
        // The window system looks for the same libraries, in this order.
        if (!NativeLibrary.TryLoad("libGLX.so.0", out var gl) && !NativeLibrary.TryLoad("libGL.so.1", out gl))
            return "OpenGL 3.3 is not available: no OpenGL library (libGLX.so.0 or libGL.so.1) is installed.";
        try
        {
            var queryExtension = (delegate* unmanaged<IntPtr, int*, int*, int>)NativeLibrary.GetExport(gl, "glXQueryExtension");
            var chooseConfig = (delegate* unmanaged<IntPtr, int, int*, int*, IntPtr*>)NativeLibrary.GetExport(gl, "glXChooseFBConfig");
            var getProcAddress = (delegate* unmanaged<byte*, IntPtr>)NativeLibrary.GetExport(gl, "glXGetProcAddressARB");
            var destroyContext = (delegate* unmanaged<IntPtr, IntPtr, void>)NativeLibrary.GetExport(gl, "glXDestroyContext");

            int errorBase, eventBase;
            if (queryExtension(display, &errorBase, &eventBase) == 0)
                return $"OpenGL 3.3 is not available: the display \"{name}\" has no OpenGL (GLX).";

            int* configAttributes = stackalloc int[]
            {
                GlxXRenderable, 1, GlxDrawableType, GlxWindowBit, GlxRenderType, GlxRgbaBit, GlxDoubleBuffer, 1, 0,
            };
            int count;
            var configs = chooseConfig(display, XDefaultScreen(display), configAttributes, &count);
            if (configs == null || count == 0)
                return $"OpenGL 3.3 is not available: the display \"{name}\" offers no OpenGL window format.";
            var config = configs[0];
            _ = XFree((IntPtr)configs);

            var createName = "glXCreateContextAttribsARB\0"u8;
            IntPtr create;
            fixed (byte* p = createName) create = getProcAddress(p);
            if (create == IntPtr.Zero)
                return $"OpenGL 3.3 is not available on the display \"{name}\" (the graphics driver is too old).";

            int* contextAttributes = stackalloc int[]
            {
                GlxContextMajorVersion, 3, GlxContextMinorVersion, 3, GlxContextProfileMask, GlxContextCoreProfileBit, 0,
            };
            // A refused context is reported as an X error, which would end the process by default.
            _xErrorSeen = false;
            var previous = XSetErrorHandler(&OnXError);
            var context = ((delegate* unmanaged<IntPtr, IntPtr, IntPtr, int, int*, IntPtr>)create)(display, config, IntPtr.Zero, 1, contextAttributes);
            _ = XSync(display, 0);
            _ = XSetErrorHandler(previous);
            if (context != IntPtr.Zero) destroyContext(display, context);
            return context == IntPtr.Zero || _xErrorSeen
                ? $"OpenGL 3.3 is not available on the display \"{name}\" (the graphics driver is missing or too old)."
                : null;
        }
        catch (EntryPointNotFoundException)
        {
            return "OpenGL 3.3 is not available: the installed OpenGL library has no GLX.";
        }
        // The library stays loaded: the window opens it again at once.
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnXError(IntPtr display, IntPtr error)
    {
        _xErrorSeen = true;
        return 0;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(IntPtr data);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(IntPtr display, int discard);

    [LibraryImport("libX11.so.6")]
    private static partial delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> XSetErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> handler);
}
