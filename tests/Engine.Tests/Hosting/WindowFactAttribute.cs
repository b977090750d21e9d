using Inkguard.Engine.Raylib.Hosting;

namespace Inkguard.Engine.Tests.Hosting;

/// <summary>A test that needs a window: skipped when there is neither a display nor xvfb-run to make one.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (WindowHost.DisplayProblem is { } problem && XvfbRun is null)
            Skip = $"{problem} There is no xvfb-run either: the window cannot be opened here.";
    }

    /// <summary>The xvfb-run program when it is needed (no usable display) and installed.</summary>
    public static string? XvfbRun => WindowHost.DisplayProblem is null ? null : InstalledXvfbRun;

    /// <summary>The xvfb-run program if it is installed, whether or not there is a display.</summary>
    public static string? InstalledXvfbRun
    {
        get
        {
            foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
            {
                var candidate = Path.Combine(dir, "xvfb-run");
                if (dir.Length > 0 && File.Exists(candidate)) return candidate;
            }
            return null;
        }
    }
}

/// <summary>A test that needs the virtual display's own (Mesa) OpenGL: skipped without xvfb-run.</summary>
public sealed class VirtualDisplayFactAttribute : FactAttribute
{
    public VirtualDisplayFactAttribute()
    {
        if (WindowFactAttribute.InstalledXvfbRun is null) Skip = "xvfb-run is not installed.";
    }
}
