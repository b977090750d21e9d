namespace Inkguard.Game.Tests.Architecture;

/// <summary>
/// The folders of src/ and which others each may use: the record of the decisions about the code's
/// shape. A new edge (or a new folder) is one line here, made on purpose and reviewed; the game's
/// folders and the engine's each form a graph without cycles. "Engine" stands for every folder of
/// src/Engine with src/Ecs, the engine as the game sees it.
/// </summary>
internal static class FolderGraph
{
    public const string WholeEngine = "Engine";

    private static readonly string[] GameFolders =
        ["Game/World", "Game/App", "Game/Flow", "Game/Player", "Game/Drawing", "Game/Enemies", "Game/Level", "Game/Persistence", "Game/Windows", "Game/Screens"];

    public static readonly IReadOnlyDictionary<string, string[]> Allowed = new Dictionary<string, string[]>(StringComparer.Ordinal)
    {
        // The entity world stands alone.
        ["Ecs"] = [],

        // The engine knows nothing of the game, nor of the window library; its folders, bottom up.
        ["Engine/Logging"] = [],
        ["Engine/Timing"] = [],
        ["Engine/Input"] = [],
        ["Engine/Core"] = ["Engine/Input", "Engine/Logging", "Engine/Timing"],
        ["Engine/Scenes"] = ["Engine/Core", "Engine/Logging"],
        ["Engine/Rendering"] = ["Engine/Core", "Engine/Logging"],
        ["Engine/Storage"] = ["Engine/Core", "Engine/Logging"],
        ["Engine/Reactive"] = ["Engine/Core", "Engine/Logging", "Engine/Timing"],
        ["Engine/Composition"] = ["Engine/Core", "Engine/Logging", "Engine/Scenes", "Engine/Timing"],
        ["Engine/Physics"] = ["Engine/Core", "Engine/Logging", "Engine/Rendering", "Engine/Timing"],
        ["Engine/Navigation"] = ["Engine/Core", "Engine/Logging", "Engine/Rendering", "Engine/Timing"],
        ["Engine/Animation"] = ["Engine/Core", "Engine/Logging", "Engine/Rendering", "Engine/Scenes", "Engine/Timing"],
        ["Engine/Tweening"] = ["Engine/Core", "Engine/Rendering", "Engine/Timing"],
        ["Engine/UI"] = ["Engine/Core", "Engine/Rendering", "Engine/Timing"],
        ["Engine/Audio"] = ["Engine/Core", "Engine/Timing"],
        ["Engine/Replay"] = ["Engine/Core", "Engine/Input", "Engine/Storage"],

        // The desktop host: the only code that draws through Raylib.
        ["Engine.Raylib/Input"] = ["Engine/Input", DependencyReader.Raylib],
        ["Engine.Raylib/Rendering"] = ["Engine/Core", "Engine/Logging", "Engine/Rendering", "Engine/UI", DependencyReader.Raylib],
        ["Engine.Raylib/Audio"] = ["Engine/Audio", DependencyReader.Raylib],
        ["Engine.Raylib/Hosting"] = ["Engine/Audio", "Engine/Core", "Engine/Logging", "Engine/Rendering", "Engine/Replay", "Engine/Scenes", "Engine/Storage", "Engine/UI", "Engine.Raylib/Audio", "Engine.Raylib/Input", "Engine.Raylib/Rendering", DependencyReader.Raylib],

        // The game: each folder uses the engine and the folders it points to.
        ["Game/Persistence"] = [WholeEngine],
        ["Game/Windows"] = [WholeEngine],
        ["Game/World"] = [WholeEngine, "Game/Persistence"],
        ["Game/Screens"] = [WholeEngine, "Game/World", "Game/Windows"],
        ["Game/Player"] = [WholeEngine, "Game/World", "Game/Windows"],
        ["Game/Drawing"] = [WholeEngine, "Game/World", "Game/Player"],
        ["Game/Enemies"] = [WholeEngine, "Game/World", "Game/Player", "Game/Drawing"],
        ["Game/Level"] = [WholeEngine, "Game/World", "Game/Player"],
        ["Game/Flow"] = [WholeEngine, "Game/World", "Game/Windows", "Game/Screens", "Game/Player", "Game/Drawing", "Game/Enemies", "Game/Level", "Game/Persistence"],
        ["Game/App"] = [WholeEngine, .. GameFolders.Where(f => f != "Game/App")],

        // The demo scenes' components: beside the product, on the engine and the window framework.
        ["Demo"] = [WholeEngine, "Game/Windows"],

        // The program: starts the host with the game (and the demo scenes).
        ["Desktop"] = [WholeEngine, "Engine.Raylib/Hosting", "Game/Windows", "Game/World", "Game/App", "Demo"],
    };

    /// <summary>Whether code in <paramref name="from"/> may use <paramref name="to"/>.</summary>
    public static bool Allows(string from, string to)
    {
        if (!Allowed.TryGetValue(from, out var targets)) return false;
        foreach (var target in targets)
        {
            if (target == to) return true;
            if (target == WholeEngine && IsEngine(to)) return true;
        }
        return false;
    }

    public static bool IsEngine(string folder) => folder == "Ecs" || folder.StartsWith("Engine/", StringComparison.Ordinal);

    /// <summary>The allowed edges between named folders ("Engine" opened up into its folders).</summary>
    public static IEnumerable<(string From, string To)> Edges()
    {
        foreach (var (from, targets) in Allowed)
            foreach (var target in targets)
            {
                if (target != WholeEngine) yield return (from, target);
                else
                    foreach (var engine in Allowed.Keys.Where(IsEngine)) yield return (from, engine);
            }
    }
}
