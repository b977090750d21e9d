using Inkguard.Engine.Replay;

namespace Inkguard.Engine.Raylib.Hosting;

/// <summary>How the desktop host runs the game.</summary>
public sealed record HostOptions
{
    public string Title { get; init; } = "Inkguard";
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public int TargetFps { get; init; } = 60;
    /// <summary>Quit after this many frames (none: until the window closes).</summary>
    public int? Frames { get; init; }
    /// <summary>Write a PNG of the last frame here.</summary>
    public string? Screenshot { get; init; }
    /// <summary>Start with the debug view (F3) on.</summary>
    public bool DebugDraw { get; init; }
    /// <summary>Where the UI font is (default: the content folder's fonts).</summary>
    public string? FontsFolder { get; init; }
    /// <summary>Ends the run at the end of a frame, as closing the window does (Ctrl+C, a terminate request).</summary>
    public CancellationToken Quit { get; init; }
    /// <summary>The step of one frame when it is fixed (headless runs, and windowed runs with a frame count).</summary>
    public float FixedDeltaTime { get; init; } = 1f / 60f;
    /// <summary>Input in place of the mouse and keyboard (a replay, the autoplay player); the run ends when it has no more.</summary>
    public IInputFeed? Input { get; init; }
    /// <summary>
    /// Open the window where and as large as it was when the last run closed (kept in the preferences),
    /// and remember it again at the end. Off for runs that must look the same each time (a replay).
    /// </summary>
    public bool RememberWindow { get; init; }
    /// <summary>Told of every frame, before and after it runs (a recorder, a replay's checks), in this order.</summary>
    public IReadOnlyList<IFrameObserver> Observers { get; init; } = [];
}
