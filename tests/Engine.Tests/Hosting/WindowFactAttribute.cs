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
    public static string? XvfbRun
    {
        get
        {
            if (WindowHost.DisplayProblem is null) return null;
            foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
            {
                var candidate = Path.Combine(dir, "xvfb-run");
                if (dir.Length > 0 && File.Exists(candidate)) return candidate;
            }
            return null;
        }
    }
}
