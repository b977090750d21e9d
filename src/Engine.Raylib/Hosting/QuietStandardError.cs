using System.Runtime.InteropServices;

namespace Inkguard.Engine.Raylib.Hosting;

/// <summary>
/// Hides what native libraries write straight to the standard error stream while a call runs: the
/// sound system's libraries list every device they could not open (dozens of lines on a machine with
/// no sound card), which says nothing to a player. Only on Linux; elsewhere the call runs as it is.
/// </summary>
internal static partial class QuietStandardError
{
    private const int StandardError = 2;
    private const int WriteOnly = 1;

    public static void Run(Action action)
    {
        if (!OperatingSystem.IsLinux())
        {
            action();
            return;
        }
        int saved = -1, sink = -1;
        try
        {
            Console.Error.Flush();
            saved = Dup(StandardError);
            sink = Open("/dev/null", WriteOnly);
            if (saved >= 0 && sink >= 0) Dup2(sink, StandardError);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            saved = -1;
        }
        try
        {
            action();
        }
        finally
        {
            if (saved >= 0)
            {
                Dup2(saved, StandardError);
                Close(saved);
            }
            if (sink >= 0) Close(sink);
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc.so.6", EntryPoint = "dup2")]
    private static partial int Dup2(int oldFd, int newFd);

    [LibraryImport("libc.so.6", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc.so.6", EntryPoint = "close")]
    private static partial int Close(int fd);
}
