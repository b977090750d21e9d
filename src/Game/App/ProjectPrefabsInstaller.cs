using Inkguard.Engine.Composition;
using Inkguard.Engine.Scenes;
using Inkguard.Game.Level;
using Inkguard.Game.World;

namespace Inkguard.Game.App;

/// <summary>Binds the character templates and the game's tuning, read from its data file.</summary>
public sealed class ProjectPrefabsInstaller : SceneInstaller
{
    /// <summary>The character templates.</summary>
    public PrefabsBase Prefabs = new();

    /// <summary>The tuning file, relative to the content folder.</summary>
    public string GameConfig = GameConfigFile.DefaultPath;

    public override void InstallBindings(DiContainer container)
    {
        container.Runtime.Log.Info("InstallBindings");
        container.Bind<IPrefabsBase>().FromInstance(Prefabs);
        container.Bind<IGameConfig>().FromInstance(LoadConfig(container.Runtime.Module<ContentLibrary>().Root, GameConfig));
    }

    /// <summary>Reads the tuning file; errors name it as it sits under the content folder ("content/config/…").</summary>
    public static GameConfig LoadConfig(string contentRoot, string relativePath)
    {
        var file = Path.Combine(contentRoot, relativePath);
        var display = Path.Combine(Path.GetFileName(Path.TrimEndingDirectorySeparator(contentRoot)), relativePath).Replace('\\', '/');
        return GameConfigFile.Load(file, display);
    }
}
