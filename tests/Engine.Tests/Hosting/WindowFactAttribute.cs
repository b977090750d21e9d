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
    public static string? InstalledXvfbRun => Installed("xvfb-run");

    /// <summary>The program's path if it is on the PATH.</summary>
    public static string? Installed(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var candidate = Path.Combine(dir, program);
            if (dir.Length > 0 && File.Exists(candidate)) return candidate;
        }
        return null;
    }
}

/// <summary>
/// A test that needs a virtual display of its own (Mesa's OpenGL, settings of its own): skipped
/// without xvfb-run or the other programs it names.
/// </summary>
public sealed class VirtualDisplayFactAttribute : FactAttribute
{
    public VirtualDisplayFactAttribute(params string[] programs)
    {
        foreach (var program in programs.Prepend("xvfb-run"))
            if (WindowFactAttribute.Installed(program) is null)
            {
                Skip = $"{program} is not installed.";
                return;
            }
    }
}
