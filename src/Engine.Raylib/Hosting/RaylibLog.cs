using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Inkguard.Engine.Logging;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Inkguard.Engine.Raylib.Hosting;

/// <summary>
/// Sends the window library's own messages to the game's log, as "[warning] raylib: …" lines with
/// the game's prefixes, instead of its raw lines on the console. Its chatter below warnings (every
/// texture and shader it loads) is left out.
/// </summary>
internal static unsafe partial class RaylibLog
{
    private const int MaxMessageBytes = 1024;

    public const string Source = "raylib: ";

    private static ILog? _log;

    public static void Attach(ILog log)
    {
        _log = log;
        Rl.SetTraceLogCallback(&OnMessage);
    }

    public static void Detach() => _log = null;

    /// <summary>The game's log level of a library message; null for the chatter the game leaves out.</summary>
    public static LogLevel? LevelOf(TraceLogLevel level) => level switch
    {
        TraceLogLevel.Info => LogLevel.Info,
        TraceLogLevel.Warning => LogLevel.Warning,
        TraceLogLevel.Error or TraceLogLevel.Fatal => LogLevel.Error,
        _ => null,
    };

    /// <summary>
    /// The message with its arguments filled in. The arguments can be read once only (on Linux they
    /// are a pointer into the caller's list), so one formatting into a buffer long enough for any of
    /// the library's lines; elsewhere the bare format.
    /// </summary>
    private static string Format(sbyte* text, sbyte* args)
    {
        if (!OperatingSystem.IsLinux()) return Marshal.PtrToStringUTF8((IntPtr)text) ?? "";
        byte* buffer = stackalloc byte[MaxMessageBytes];
        try
        {
            int length = VsnPrintf(buffer, MaxMessageBytes, text, args);
            if (length < 0) return Marshal.PtrToStringUTF8((IntPtr)text) ?? "";
            return Marshal.PtrToStringUTF8((IntPtr)buffer) ?? "";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return Marshal.PtrToStringUTF8((IntPtr)text) ?? "";
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "vsnprintf")]
    private static partial int VsnPrintf(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        var log = _log;
        if (log is null || LevelOf((TraceLogLevel)level) is not { } ours) return;
        string message = Format(text, args);
        switch (ours)
        {
            case LogLevel.Info: log.Info(Source + message); break;
            case LogLevel.Warning: log.Warning(Source + message); break;
            default: log.Error(Source + message); break;
        }
    }
}
