using System.Globalization;
using System.Text.Json;
using Inkguard.Engine.Logging;

namespace Inkguard.Engine.Storage;

/// <summary>
/// Key-value preferences: 32-bit integers, 32-bit floats and strings under string keys, kept in
/// memory and written to one file on <see cref="Save"/> (atomically). The file is read once, when
/// the preferences are made. A missing file is a first start; a file that cannot be read or
/// parsed is logged as an error and the preferences start empty, and the next save moves that file
/// aside (preferences.json.unread-TIME) instead of writing over it, so what it held is kept.
/// </summary>
public sealed class Preferences
{
    public const string FileName = "preferences.json";

    // The file: {"ints":{"key":1},"floats":{"key":0.5},"strings":{"key":"text"}}, keys sorted.
    private const string IntsMember = "ints";
    private const string FloatsMember = "floats";
    private const string StringsMember = "strings";

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly ILog _log;

    // The file was there at start but could not be read (an I/O error) or parsed.
    private bool _unreadFileOnDisk;

    public Preferences(string filePath, ILog log)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        ArgumentNullException.ThrowIfNull(log);
        FilePath = filePath;
        _log = log;
        Load();
    }

    public string FilePath { get; }

    /// <summary>True when changes were made since the last load or save.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>True when a preferences file existed at start but could not be read or parsed.</summary>
    public bool LoadFailed { get; private set; }

    public int Count => _entries.Count;

    // ---- writing ----

    public void SetInt(string key, int value) => Set(key, new Entry(PreferenceKind.Int, value, 0f, null));

    public void SetFloat(string key, float value) => Set(key, new Entry(PreferenceKind.Float, 0, value, null));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new Entry(PreferenceKind.String, 0, 0f, value));
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _entries.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_entries.Remove(key)) IsDirty = true;
    }

    public void DeleteAll()
    {
        if (_entries.Count > 0) IsDirty = true;
        _entries.Clear();
    }

    // ---- reading (a missing key, or one that holds another kind, gives the default) ----

    public PreferenceKind KindOf(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _entries.TryGetValue(key, out var e) ? e.Kind : PreferenceKind.None;
    }

    public int GetInt(string key, int defaultValue = 0) => TryGetInt(key, out int v) ? v : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => TryGetFloat(key, out float v) ? v : defaultValue;

    public string GetString(string key, string defaultValue = "") => TryGetString(key, out var v) ? v : defaultValue;

    public bool TryGetInt(string key, out int value)
    {
        bool found = TryGet(key, PreferenceKind.Int, out var e);
        value = e.Int;
        return found;
    }

    public bool TryGetFloat(string key, out float value)
    {
        bool found = TryGet(key, PreferenceKind.Float, out var e);
        value = e.Float;
        return found;
    }

    public bool TryGetString(string key, out string value)
    {
        bool found = TryGet(key, PreferenceKind.String, out var e);
        value = e.String ?? "";
        return found;
    }

    // ---- the file ----

    /// <summary>
    /// Writes every preference to <see cref="FilePath"/> (atomically). A failure is logged as an
    /// error and returns false; the preferences in memory stay as they are.
    /// </summary>
    public bool Save()
    {
        try
        {
            if (_unreadFileOnDisk)
            {
                if (File.Exists(FilePath))
                    _log.Warning($"Kept the preferences file {FilePath}, which could not be read, as {AtomicFile.MoveAside(FilePath, "unread")}");
                _unreadFileOnDisk = false;
            }
            AtomicFile.WriteAllBytes(FilePath, Serialize());
            IsDirty = false;
            LoadFailed = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            _log.Error($"Could not save the preferences to {FilePath}: {AtomicFile.Explain(e, FilePath)}");
            return false;
        }
    }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // What the file holds is unknown, not known to be bad: the first save keeps it aside.
            LoadFailed = true;
            _unreadFileOnDisk = true;
            _log.Error($"Could not read the preferences from {FilePath}, starting with none: {e.Message}");
            return;
        }
        try
        {
            ParseInto(bytes, _entries);
        }
        // The JSON reader reports an escaped half of a UTF-16 pair (in a key or a text) as an
        // InvalidOperationException, not a JsonException: that is a corrupt file too.
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            _entries.Clear();
            LoadFailed = true;
            _unreadFileOnDisk = true;
            _log.Error($"Could not read the preferences from {FilePath}, starting with none: {e.Message}");
        }
    }

    private byte[] Serialize()
    {
        var keys = new List<string>(_entries.Keys);
        keys.Sort(StringComparer.Ordinal);
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            WriteKind(writer, IntsMember, PreferenceKind.Int, keys);
            WriteKind(writer, FloatsMember, PreferenceKind.Float, keys);
            WriteKind(writer, StringsMember, PreferenceKind.String, keys);
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private void WriteKind(Utf8JsonWriter writer, string member, PreferenceKind kind, List<string> keys)
    {
        writer.WriteStartObject(member);
        foreach (var key in keys)
        {
            var e = _entries[key];
            if (e.Kind != kind) continue;
            writer.WritePropertyName(key);
            switch (kind)
            {
                case PreferenceKind.Int: writer.WriteNumberValue(e.Int); break;
                // JSON has no NaN or infinities; those go as their names.
                case PreferenceKind.Float when !float.IsFinite(e.Float):
                    writer.WriteStringValue(e.Float.ToString(CultureInfo.InvariantCulture)); break;
                case PreferenceKind.Float: writer.WriteNumberValue(e.Float); break;
                default: writer.WriteStringValue(e.String); break;
            }
        }
        writer.WriteEndObject();
    }

    private static void ParseInto(byte[] bytes, Dictionary<string, Entry> entries)
    {
        using var document = JsonDocument.Parse(bytes);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new JsonException("the preferences file is not a JSON object");
        foreach (var member in root.EnumerateObject())
        {
            var kind = member.Name switch
            {
                IntsMember => PreferenceKind.Int,
                FloatsMember => PreferenceKind.Float,
                StringsMember => PreferenceKind.String,
                _ => PreferenceKind.None,  // written by a later version: skip it
            };
            if (kind == PreferenceKind.None) continue;
            if (member.Value.ValueKind != JsonValueKind.Object) throw new JsonException($"\"{member.Name}\" is not an object");
            foreach (var item in member.Value.EnumerateObject())
                entries[item.Name] = ReadEntry(kind, item);
        }
    }

    private static Entry ReadEntry(PreferenceKind kind, JsonProperty item)
    {
        var v = item.Value;
        switch (kind)
        {
            case PreferenceKind.Int when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i):
                return new Entry(kind, i, 0f, null);
            case PreferenceKind.Float when v.ValueKind == JsonValueKind.Number:
                return new Entry(kind, 0, v.GetSingle(), null);
            case PreferenceKind.Float when v.ValueKind == JsonValueKind.String
                                           && float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float f)
                                           && !float.IsFinite(f):
                return new Entry(kind, 0, f, null);
            case PreferenceKind.String when v.ValueKind == JsonValueKind.String:
                return new Entry(kind, 0, 0f, v.GetString());
            default:
                throw new JsonException($"preference \"{item.Name}\" does not hold a {kind.ToString().ToLowerInvariant()}");
        }
    }

    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        _entries[key] = entry;
        IsDirty = true;
    }

    private bool TryGet(string key, PreferenceKind kind, out Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_entries.TryGetValue(key, out entry) && entry.Kind == kind) return true;
        entry = default;
        return false;
    }

    private readonly record struct Entry(PreferenceKind Kind, int Int, float Float, string? String);
}
