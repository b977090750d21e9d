using Inkguard.Engine.Core;
using Inkguard.Engine.Logging;
using Inkguard.Engine.Replay;
using Inkguard.Engine.Scenes;
using Inkguard.Engine.Storage;
using Inkguard.Game.App;

namespace Inkguard.Game.Tests.App;

/// <summary>
/// The real game started headless from the repository's content, as the desktop starts it, with its
/// own seed and a throw-away data folder. Frames step 1/60 s, fed by an input feed as the host feeds them.
/// </summary>
internal sealed class GameRun : IDisposable
{
    public const float Dt = 1f / 60f;

    private readonly DirectoryInfo _data;

    public GameRun(int seed, string? level = "Level_0", DirectoryInfo? data = null)
    {
        _data = data ?? Directory.CreateTempSubdirectory("inkguard-run-");
        Runtime = new Runtime(new Log(console: false));
        Runtime.Log.AddSink(line =>
        {
            if (line.Level == LogLevel.Error) Errors.Add(line.Message);
            Lines.Add(line.Message);
        });
        Runtime.Random.Reseed(seed);
        Runtime.Module<StorageModule>().Open(_data.FullName);
        ContentLibrary.UseContent(Runtime);
        ComponentTypes.RegisterAssembly(typeof(GameBoot).Assembly);
        GameBoot.Start(Runtime, level);
    }

    public Runtime Runtime { get; }
    public List<string> Errors { get; } = new();
    public List<string> Lines { get; } = new();
    public string DataFolder => _data.FullName;

    /// <summary>Runs frames as the headless host does; stops early when the feed runs dry or <paramref name="until"/> says so.</summary>
    public int Frames(int count, IInputFeed? input, IFrameObserver? observer = null, Func<bool>? until = null)
    {
        for (int i = 0; i < count; i++)
        {
            float dt = Dt;
            if (input is not null && !input.Feed(Runtime, ref dt)) return i;
            observer?.BeforeFrame(Runtime, dt);
            Runtime.Frame(dt);
            observer?.AfterFrame(Runtime);
            if (until?.Invoke() == true) return i + 1;
        }
        return count;
    }

    public void Dispose()
    {
        Runtime.Dispose();
        try { _data.Delete(recursive: true); } catch (IOException) { }
    }
}
