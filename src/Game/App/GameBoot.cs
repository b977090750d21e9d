using Inkguard.Engine.Composition;
using Inkguard.Engine.Core;
using Inkguard.Engine.Scenes;
using Inkguard.Game.Persistence;

namespace Inkguard.Game.App;

/// <summary>
/// Starts the game: the application-wide context from the installers of the "ProjectContext"
/// template, in their order, then the splash scene, whose initializer loads the first level.
/// </summary>
public static class GameBoot
{
    /// <summary>The template whose installer components make the application-wide context.</summary>
    public const string ProjectContextTemplate = "ProjectContext";

    /// <summary>The first scene the game opens.</summary>
    public const string SplashScene = "Splash";

    /// <summary>Whether a scene is started through the game's own start (the splash and the levels) rather than opened bare.</summary>
    public static bool StartsTheGame(string sceneName) =>
        sceneName == SplashScene || IsLevelScene(sceneName);

    /// <summary>"Level_" followed by a map number.</summary>
    public static bool IsLevelScene(string sceneName)
    {
        const string prefix = "Level_";
        return sceneName.StartsWith(prefix, StringComparison.Ordinal)
            && sceneName.Length > prefix.Length
            && sceneName.AsSpan(prefix.Length).IndexOfAnyExceptInRange('0', '9') < 0;
    }

    /// <summary>
    /// Builds the application-wide context and opens the splash scene. With <paramref name="level"/>, the
    /// splash loads that level instead of the saved one. Bad content (the tuning file, a template) is a
    /// <see cref="ContentException"/>.
    /// </summary>
    public static ApplicationContext Start(Runtime runtime, string? level = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var project = runtime.Module<ContentLibrary>().Instantiate(ProjectContextTemplate);
        runtime.Scenes.DontDestroyOnLoad(project);
        var installers = new List<IInstaller>();
        foreach (var component in project.Components)
            if (component is IInstaller installer) installers.Add(installer);
        if (level is not null && level != SplashScene)
            installers.Add(new DelegateInstaller(c => c.BindInstance(new StartLevelRequest(level))));
        ApplicationContext application;
        try
        {
            application = runtime.Module<ContextHost>().BuildApplicationContext(installers);
        }
        catch (CompositionException e) when (e.InnerException is ContentException content)
        {
            // Bad content (the tuning file) says itself which file and field are at fault.
            throw content;
        }
        runtime.Scenes.LoadSceneNow(SplashScene);
        return application;
    }

    /// <summary>The level scene of a map number.</summary>
    public static string LevelScene(int map) => CommonGameDataStartup.LevelSceneName(map);
}
