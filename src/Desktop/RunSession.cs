using System.Reflection;
using Inkguard.Engine.Core;
using Inkguard.Engine.Raylib.Hosting;
using Inkguard.Engine.Replay;
using Inkguard.Engine.Storage;
using Inkguard.Game.App;

namespace Inkguard.Desktop;

/// <summary>
/// What makes a run repeatable: its seed, and its recording or the recording it replays. Made
/// before the runtime (a recording that cannot be replayed is refused before anything starts) and
/// disposed after it (a replay's own data folder goes once the game has saved into it).
/// </summary>
internal sealed class RunSession : IDisposable
{
    private readonly LaunchOptions _options;
    private readonly Recording? _replay;
    private Runtime? _runtime;
    private string? _replayFolder;
    private InputRecorder? _recorder;
    private InputReplay? _player;
    private AutoplayInput? _autoplay;
    private List<RecordedFile>? _startFiles;

    private RunSession(LaunchOptions options, Recording? replay)
    {
        _options = options;
        _replay = replay;
    }

    /// <summary>The game's version as it goes into a recording (the build's informational version).</summary>
    public static string GameVersion { get; } =
        typeof(RunSession).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(RunSession).Assembly.GetName().Version?.ToString() ?? "unknown";

    /// <summary>Reads the recording to replay, if any. Throws <see cref="RecordingException"/> with one line when it cannot be replayed.</summary>
    public static RunSession Prepare(LaunchOptions options) =>
        new(options, options.Replay is null ? null : RecordingReader.Read(options.Replay));

    /// <summary>The scene the run starts in: the recorded run's, else the one asked for (null: the game's own start).</summary>
    public string? StartScene => _replay is null ? _options.Scene : NullIfEmpty(_replay.Setting("scene"));

    public int Seed { get; private set; }

    /// <summary>Whether the developer keys act: as asked, or as they did in the recorded run (they change the record).</summary>
    public bool Developer => _replay is null ? _options.Developer : _replay.Setting("developer") == "on";

    /// <summary>The window's size at the start: the recorded run's when replaying (the pointer's positions are in its pixels).</summary>
    public (int Width, int Height) WindowSize =>
        _replay is { Frames: [var first, ..] } && first.ScreenWidth > 0 && first.ScreenHeight > 0
            ? (first.ScreenWidth, first.ScreenHeight)
            : (new HostOptions().Width, new HostOptions().Height);

    /// <summary>The input in place of the devices (the replay, or the game playing itself), or null.</summary>
    public IInputFeed? Input => _player ?? (IInputFeed?)_autoplay;

    public IReadOnlyList<IFrameObserver> Observers =>
        _recorder is not null ? [_recorder] : _player is not null ? [_player] : [];

    /// <summary>Seeds the run's random source (and says which seed it is), and opens the data folder.</summary>
    public void Begin(Runtime runtime)
    {
        _runtime = runtime;
        if (_replay is not null)
        {
            Seed = _replay.Seed;
            runtime.Log.Info($"Random seed {Seed} (from the recording)");
            if (_replay.GameVersion != GameVersion)
                runtime.Log.Warning($"replay: the recording was made by version {_replay.GameVersion} of the game, this is {GameVersion}; it may not play out the same");
            // The replay plays in a folder of its own, filled as the recorded run's was: the player's save is not touched.
            _replayFolder = Path.Combine(Path.GetTempPath(), $"inkguard-replay-{Environment.ProcessId}-{Guid.NewGuid():N}");
            var folder = new DataFolder(_replayFolder);
            DataFolderSnapshot.Restore(_replay.Files, folder);
            runtime.Module<StorageModule>().UseDataFolder(folder);
            _ = runtime.Module<StorageModule>().Preferences;
        }
        else
        {
            Seed = _options.Seed ?? ClockSeed();
            runtime.Log.Info(_options.Seed is null
                ? $"Random seed {Seed} (from the clock; --seed {Seed} plays with the same luck again)"
                : $"Random seed {Seed}");
            runtime.Module<StorageModule>().Open(_options.DataDir);
            // The folder as the run finds it, before the game's start writes anything into it.
            if (_options.Record is not null) _startFiles = DataFolderSnapshot.Take(runtime.Module<StorageModule>().Folder);
        }
        runtime.Random.Reseed(Seed);
    }

    /// <summary>
    /// Starts the recording or the replay, just before the first frame. Null when all is well,
    /// otherwise the line that says why the recording file cannot be written.
    /// </summary>
    public string? StartRecordingOrReplay(IReadOnlyList<KeyValuePair<string, string>> extraSettings)
    {
        var runtime = _runtime ?? throw new InvalidOperationException("Begin first.");
        if (_replay is not null)
        {
            _player = new InputReplay(runtime, _replay);
            runtime.Log.Info($"replay: {_options.Replay} ({_replay.Frames.Count} frames, {_replay.Checkpoints.Count} checkpoints)");
            return null;
        }
        if (_options.Autoplay) _autoplay = new AutoplayInput();
        if (_options.Record is null) return null;
        var settings = new List<KeyValuePair<string, string>> { new("scene", _options.Scene ?? "") };
        if (_options.Autoplay) settings.Add(new("autoplay", "on"));
        if (_options.Developer) settings.Add(new("developer", "on"));
        settings.AddRange(extraSettings);
        FileStream stream;
        try
        {
            var full = Path.GetFullPath(_options.Record);
            if (Path.GetDirectoryName(full) is { } parent) Directory.CreateDirectory(parent);
            stream = new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"Cannot record to \"{_options.Record}\": {e.Message}";
        }
        _recorder = new InputRecorder(runtime, new RecordingWriter(stream, Seed, GameVersion, settings, _startFiles ?? []), _options.Record);
        runtime.Log.Info($"record: writing {_options.Record}");
        return null;
    }

    /// <summary>After the last frame: closes the recording, or checks the replay's end. False when the replay diverged.</summary>
    public bool Finish()
    {
        _recorder?.Finish();
        return _player?.Finish() ?? true;
    }

    public void Dispose()
    {
        _recorder?.Dispose();
        _player?.Dispose();
        if (_replayFolder is not null)
        {
            try
            {
                Directory.Delete(_replayFolder, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A temporary folder left behind is the system's to clear.
            }
        }
    }

    private static int ClockSeed()
    {
        long ticks = DateTime.UtcNow.Ticks;
        return (int)((ticks ^ (ticks >> 32)) & int.MaxValue);
    }

    private static string? NullIfEmpty(string? text) => string.IsNullOrEmpty(text) ? null : text;
}
