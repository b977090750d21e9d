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
internal static unsafe class RaylibLog
{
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

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        var log = _log;
        if (log is null || LevelOf((TraceLogLevel)level) is not { } ours) return;
        string message;
        try
        {
            message = Raylib_cs.Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
        }
        catch (Exception)
        {
            message = Marshal.PtrToStringUTF8((IntPtr)text) ?? "";
        }
        switch (ours)
        {
            case LogLevel.Info: log.Info(Source + message); break;
            case LogLevel.Warning: log.Warning(Source + message); break;
            default: log.Error(Source + message); break;
        }
    }
}
