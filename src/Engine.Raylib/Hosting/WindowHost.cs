using Inkguard.Engine.Audio;
using Inkguard.Engine.Core;
using Inkguard.Engine.Raylib.Audio;
using Inkguard.Engine.Raylib.Input;
using Inkguard.Engine.Raylib.Rendering;
using Inkguard.Engine.Rendering;
using Inkguard.Engine.Scenes;
using Inkguard.Engine.Storage;
using Inkguard.Engine.UI;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Inkguard.Engine.Raylib.Hosting;

/// <summary>
/// The desktop window: each frame feeds mouse and keys to the runtime, runs its frame, then
/// draws the 3D scene from the main camera, the debug view and the UI on top, and sleeps until the
/// next frame is due. F11 switches between the window and the whole screen. A window must live on
/// the process's main thread.
/// </summary>
public sealed class WindowHost : IDisposable
{
    // Where the window was, kept in the preferences between runs.
    public const string WindowXKey = "windowx", WindowYKey = "windowy";
    public const string WindowWidthKey = "windowwidth", WindowHeightKey = "windowheight";
    public const string FullscreenKey = "windowfullscreen";

    private readonly Runtime _runtime;
    private readonly HostOptions _options;
    private readonly SceneRenderer _scene;
    private readonly UiRenderer _ui;
    private readonly DebugLineRenderer _debugLines = new();
    private readonly FramePacer _pacer;
    private bool _disposed;
    private readonly bool _audioOpen;
    private readonly RaylibSoundOutput? _sound;
    private bool _screenshotFailed;
    private bool _focused = true;
    // The window's place before it went full screen, to remember and to go back to.
    private DesktopRect _windowedRect;

    private WindowHost(Runtime runtime, HostOptions options)
    {
        _runtime = runtime;
        _options = options;
        var problem = DisplayProbe.Problem();
        if (problem is not null) throw new InvalidOperationException(problem);
        RaylibLog.Attach(runtime.Log);
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        Rl.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Rl.InitWindow(options.Width, options.Height, options.Title);
        if (!Rl.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (is there a display?).");
        Rl.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        // Esc is the game's "back" key: it never closes the window by itself.
        Rl.SetExitKey(KeyboardKey.Null);
        // The pacer holds the frame rate (by sleeping); the library's own wait would spin.
        Rl.SetTargetFPS(0);
        _pacer = new FramePacer(options.TargetFps);
        _windowedRect = CurrentWindowRect();
        if (options.RememberWindow) RestoreWindow();
        _audioOpen = OpenAudio(runtime);
        if (_audioOpen)
        {
            _sound = new RaylibSoundOutput();
            runtime.Module<AudioModule>().Output = _sound;
        }
        _scene = new SceneRenderer();
        _ui = new UiRenderer(options.FontsFolder ?? Path.Combine(ContentPaths.FindRoot(), "fonts"), runtime.Log);
        runtime.Module<DebugDraw>().Enabled = options.DebugDraw;
    }

    /// <summary>Whether a window may be opened: always on Windows and macOS, with an X display elsewhere (XWayland on Wayland).</summary>
    public static bool HasDisplay => DisplayProbe.HasDisplayVariable;

    /// <summary>Null when a window can be opened now, otherwise why not (this tries the display).</summary>
    public static string? DisplayProblem => DisplayProbe.Problem();

    /// <summary>
    /// Opens the window and runs frames until it closes or the frame count is reached. False when
    /// the screenshot that was asked for could not be written (the log says why).
    /// </summary>
    public static bool Run(Runtime runtime, HostOptions options)
    {
        using var host = new WindowHost(runtime, options);
        host.Loop();
        return !host._screenshotFailed;
    }

    /// <summary>Opens the window without running frames (benchmarks drive <see cref="RunFrame"/> themselves).</summary>
    public static WindowHost Open(Runtime runtime, HostOptions options) => new(runtime, options);

    public int DrawnRenderers => _scene.DrawnLastFrame;

    private void Loop()
    {
        int frames = _options.Frames ?? int.MaxValue;
        int i = 0;
        _ = _pacer.NextDelta();
        for (; i < frames && !Rl.WindowShouldClose() && !_options.Quit.IsCancellationRequested && !_runtime.QuitRequested; i++)
        {
            if (!RunFrame(NextDelta(), i == frames - 1 ? _options.Screenshot : null)) break;
            _pacer.Wait();
        }
        // Closed before the frame count (or the input ran out): the screenshot is of one more frame,
        // the last one drawn again when there is no input left to run another.
        if (i < frames && _options.Screenshot is not null && !RunFrame(NextDelta(), _options.Screenshot)) DrawFrame(_options.Screenshot);
    }

    // A run with a frame count is scripted (screenshots, tests): it steps like the headless loop.
    private float NextDelta()
    {
        float measured = _pacer.NextDelta();
        return _options.Frames is null ? Math.Clamp(measured, 0f, 0.1f) : _options.FixedDeltaTime;
    }

    /// <summary>
    /// One frame: input (the mouse and keys, or the input feed), the runtime's frame, drawing;
    /// optionally writes a PNG of it. False, with nothing run, when the feed has no more input.
    /// </summary>
    public bool RunFrame(float dt, string? screenshot = null)
    {
        if (Rl.IsKeyPressed(KeyboardKey.F11)) ToggleFullscreen();
        var screen = _runtime.Screen;
        screen.Width = Rl.GetScreenWidth();
        screen.Height = Rl.GetScreenHeight();
        bool focused = Rl.IsWindowFocused();
        bool lostFocus = _focused && !focused;
        _focused = focused;
        if (_options.Input is { } input)
        {
            if (!input.Feed(_runtime, ref dt)) return false;
        }
        else
        {
            RaylibInput.Feed(_runtime.Input, screen.Height, lostFocus);
            // From the devices only: a replay brings its own lost focus, in the frame it was recorded.
            if (lostFocus) _runtime.Input.LoseFocus();
        }
        if (Rl.IsKeyPressed(KeyboardKey.F3))
        {
            var debug = _runtime.Module<DebugDraw>();
            debug.Enabled = !debug.Enabled;
        }
        if (!Rl.IsWindowFullscreen() && !IsBorderless) _windowedRect = CurrentWindowRect();

        HeadlessHost.RunFrame(_runtime, _options.Observers, dt);
        DrawFrame(screenshot);
        return true;
    }

    private static bool IsBorderless => Rl.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>
    /// The whole screen (a borderless window over the monitor, which keeps the desktop's video mode)
    /// or back to the window as it was.
    /// </summary>
    public void ToggleFullscreen()
    {
        if (!IsBorderless) _windowedRect = CurrentWindowRect();
        Rl.ToggleBorderlessWindowed();
    }

    public bool IsFullscreen => IsBorderless || Rl.IsWindowFullscreen();

    private static DesktopRect CurrentWindowRect()
    {
        var position = Rl.GetWindowPosition();
        return new DesktopRect((int)position.X, (int)position.Y, Rl.GetScreenWidth(), Rl.GetScreenHeight());
    }

    private static List<DesktopRect> Monitors()
    {
        var monitors = new List<DesktopRect>();
        for (int i = 0; i < Rl.GetMonitorCount(); i++)
        {
            var p = Rl.GetMonitorPosition(i);
            int w = Rl.GetMonitorWidth(i), h = Rl.GetMonitorHeight(i);
            if (w > 0 && h > 0) monitors.Add(new DesktopRect((int)p.X, (int)p.Y, w, h));
        }
        return monitors;
    }

    /// <summary>Puts the window back where the last run left it, on a monitor that is still there.</summary>
    private void RestoreWindow()
    {
        var prefs = _runtime.Module<StorageModule>().Preferences;
        if (!prefs.TryGetInt(WindowWidthKey, out int width) || !prefs.TryGetInt(WindowHeightKey, out int height)) return;
        var wanted = new DesktopRect(prefs.GetInt(WindowXKey, _windowedRect.X), prefs.GetInt(WindowYKey, _windowedRect.Y), width, height);
        var placed = WindowPlacement.Clamp(wanted, Monitors());
        Rl.SetWindowSize(placed.Width, placed.Height);
        Rl.SetWindowPosition(placed.X, placed.Y);
        _windowedRect = placed;
        if (prefs.GetInt(FullscreenKey) == 1) ToggleFullscreen();
    }

    private void RememberWindow()
    {
        var prefs = _runtime.Module<StorageModule>().Preferences;
        bool full = IsFullscreen;
        var rect = full ? _windowedRect : CurrentWindowRect();
        SetIfChanged(prefs, WindowXKey, rect.X);
        SetIfChanged(prefs, WindowYKey, rect.Y);
        SetIfChanged(prefs, WindowWidthKey, rect.Width);
        SetIfChanged(prefs, WindowHeightKey, rect.Height);
        SetIfChanged(prefs, FullscreenKey, full ? 1 : 0);
    }

    private static void SetIfChanged(Preferences prefs, string key, int value)
    {
        if (!prefs.TryGetInt(key, out int old) || old != value) prefs.SetInt(key, value);
    }

    private void DrawFrame(string? screenshot)
    {
        var screen = _runtime.Screen;
        var registry = _runtime.Module<RenderRegistry>();
        Rl.BeginDrawing();
        Rl.ClearBackground(_scene.Background(registry));
        if (_scene.Begin3D(registry, screen.Width, screen.Height))
        {
            _scene.DrawRenderers(registry);
            var debug = _runtime.Module<DebugDraw>();
            if (debug.Enabled) _debugLines.Draw(debug, _runtime.Log);
            SceneRenderer.End3D();
        }
        if (_runtime.TryGetModule<UiSystem>(out var ui)) _ui.Draw(ui, screen.Height);
        if (screenshot is not null) WriteScreenshot(screenshot);
        Rl.EndDrawing();
    }

    private unsafe void WriteScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        // Not LoadImageFromScreen: it multiplies by the display's scale (2 on a "200 %" desktop)
        // and reads past the picture. The window is not scaled up, so its pixels are the screen's.
        var screen = _runtime.Screen;
        var image = new Raylib_cs.Image
        {
            Data = Rlgl.ReadScreenPixels(screen.Width, screen.Height),
            Width = screen.Width,
            Height = screen.Height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        var full = Path.GetFullPath(path);
        try
        {
            var folder = Path.GetDirectoryName(full);
            if (folder is not null) Directory.CreateDirectory(folder);
            if (Rl.ExportImage(image, full)) _runtime.Log.Info($"Screenshot written to {full}");
            else Failed(null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failed(e.Message);
        }
        finally
        {
            Rl.UnloadImage(image);
        }

        void Failed(string? why)
        {
            _screenshotFailed = true;
            _runtime.Log.Error($"Could not write the screenshot \"{full}\"{(why is null ? "." : $": {why}")}");
        }
    }

    /// <summary>
    /// Opens the sound device. A machine without one (a virtual display, CI) runs silent: one info
    /// line says so, and Raylib's own complaints about it are kept out of the log.
    /// </summary>
    private static bool OpenAudio(Runtime runtime)
    {
        Rl.SetTraceLogLevel(TraceLogLevel.None);
        try
        {
            QuietStandardError.Run(Rl.InitAudioDevice);
        }
        finally
        {
            Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        bool open = Rl.IsAudioDeviceReady();
        runtime.Module<AudioModule>().DeviceOpen = open;
        if (!open) runtime.Log.Info("No sound device: the game runs silent.");
        return open;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_options.RememberWindow) RememberWindow();
        if (_audioOpen)
        {
            _runtime.Module<AudioModule>().Output = null;
            _sound?.Dispose();
            Rl.CloseAudioDevice();
        }
        _ui.Dispose();
        _scene.Dispose();
        Rl.CloseWindow();
        RaylibLog.Detach();
    }
}
