using System.Globalization;
using System.Text;
using System.Text.Json;
using Inkguard.Engine.Logging;

namespace Inkguard.Game.App;

/// <summary>
/// The local record of what analytics and the publisher are told: one JSON object per line in
/// "events.jsonl" in the data folder, each also written to the log. A folder that cannot be written
/// costs the events, never the game: the first failure is logged, later ones are dropped quietly.
/// </summary>
public sealed class AnalyticsEventLog
{
    public const string FileName = "events.jsonl";

    private readonly string _path;
    private readonly ILog _log;
    private bool _failed;

    public AnalyticsEventLog(string path, ILog log)
    {
        _path = path;
        _log = log;
    }

    public string FilePath => _path;

    /// <summary>Whether lines also go to the game's log.</summary>
    public bool Logging { get; set; } = true;

    /// <summary>Appends one line: the time, the kind of record, then the fields <paramref name="write"/> adds.</summary>
    public void Append(string kind, Action<Utf8JsonWriter> write)
    {
        var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
            json.WriteString("kind", kind);
            write(json);
            json.WriteEndObject();
        }
        string line = Encoding.UTF8.GetString(buffer.ToArray());
        if (Logging) _log.Info($"[Analytics] {line}");
        if (_failed) return;
        try
        {
            var folder = Path.GetDirectoryName(_path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            File.AppendAllText(_path, line + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _failed = true;
            _log.Warning($"Analytics events are not recorded: cannot write \"{_path}\": {e.Message}");
        }
    }

    /// <summary>Writes a property value of the kinds analytics takes (numbers, flags, text).</summary>
    public static void WriteValue(Utf8JsonWriter json, string name, object value)
    {
        switch (value)
        {
            case int i: json.WriteNumber(name, i); break;
            case long l: json.WriteNumber(name, l); break;
            case float f: json.WriteNumber(name, f); break;
            case double d: json.WriteNumber(name, d); break;
            case bool b: json.WriteBoolean(name, b); break;
            default: json.WriteString(name, Convert.ToString(value, CultureInfo.InvariantCulture)); break;
        }
    }
}
