/*
 * Turns messages and exceptions into levelled lines and hands each one, on the caller's thread, to
 * a list of callbacks. Info, Warning, Error and Exception all end in Write, which runs the
 * callbacks in the order they were added. A capture is one more callback that stores lines in a
 * list, and it keeps receiving them until it is disposed.
 */
namespace Inkguard.Engine.Logging;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

public readonly record struct LogLine(LogLevel Level, string Message)
{
    public override string ToString() => $"{Log.Prefix(Level)}{Message}";
}

public interface ILog
{
    void Info(string message);
    void Warning(string message);
    void Error(string message);
    void Exception(Exception exception, string? context = null);
}

/// <summary>
/// The game's log. Lines go to every sink (the console by default); tests capture them.
/// </summary>
public sealed class Log : ILog
{
    private readonly List<Action<LogLine>> _sinks = new();

    public Log(bool console = true)
    {
        if (console) _sinks.Add(WriteToConsole);
    }

    public static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Info => "[info] ",
        LogLevel.Warning => "[warning] ",
        _ => "[error] ",
    };

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>
    /// An explained exception logs its message alone and drops the context too; others log their
    /// full text, so context "Load" gives "Load: " followed by type, message and stack trace.
    /// </summary>
    public void Exception(Exception exception, string? context = null) =>
        Write(LogLevel.Error, exception is IExplainedException ? exception.Message
            : context is null ? exception.ToString() : $"{context}: {exception}");

    public void Write(LogLevel level, string message)
    {
        var line = new LogLine(level, message);
        // Count is read again on each pass, so a sink added by a running sink also receives the
        // current line.
        for (int i = 0; i < _sinks.Count; i++) _sinks[i](line);
    }

    public IDisposable AddSink(Action<LogLine> sink)
    {
        _sinks.Add(sink);
        return new Unsubscriber(this, sink);
    }

    /// <summary>Records every line written until disposed.</summary>
    public LogCapture Capture()
    {
        var capture = new LogCapture();
        // The capture must exist before its Add can be registered, so the subscription is handed
        // over afterwards.
        capture.Attach(AddSink(capture.Add));
        return capture;
    }

    private static void WriteToConsole(LogLine line)
    {
        var writer = line.Level == LogLevel.Error ? Console.Error : Console.Out;
        writer.WriteLine(line.ToString());
    }

    private sealed class Unsubscriber(Log log, Action<LogLine> sink) : IDisposable
    {
        /// <summary>
        /// Remove takes out the first equal delegate and does nothing when none is left.
        /// </summary>
        public void Dispose() => log._sinks.Remove(sink);
    }
}

public sealed class LogCapture : IDisposable
{
    private readonly List<LogLine> _lines = new();
    private IDisposable? _subscription;

    public IReadOnlyList<LogLine> Lines => _lines;
    /// <summary>
    /// Evaluated lazily: each enumeration filters the lines held at that moment.
    /// </summary>
    public IEnumerable<string> Messages(LogLevel level) => _lines.Where(l => l.Level == level).Select(l => l.Message);
    public IEnumerable<string> Infos => Messages(LogLevel.Info);
    public IEnumerable<string> Warnings => Messages(LogLevel.Warning);
    public IEnumerable<string> Errors => Messages(LogLevel.Error);

    internal void Attach(IDisposable subscription) => _subscription = subscription;
    internal void Add(LogLine line) => _lines.Add(line);
    public void Clear() => _lines.Clear();
    /// <summary>
    /// Ends the subscription only; the captured lines stay readable.
    /// </summary>
    public void Dispose() => _subscription?.Dispose();
}
