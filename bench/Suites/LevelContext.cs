using Inkguard.Engine.Composition;
using Inkguard.Engine.Core;
using Inkguard.Engine.Scenes;
using Inkguard.Game.App;
using Inkguard.Game.Windows;
using Inkguard.Game.World;

namespace Inkguard.Bench.Suites;

/// <summary>Pieces of the levels the suites build in code.</summary>
internal static class LevelContext
{
    /// <summary>The level's "[GAME CONTEXT]": the entity world installer, the local window signals and the suite's own bindings.</summary>
    public static void GameContext(Scene scene, Action<DiContainer>? bind = null)
    {
        var go = scene.CreateObject("[GAME CONTEXT]");
        var sceneData = go.AddComponent<SceneData>();
        go.AddComponent<EcsInstaller>().SceneData = sceneData;
        go.AddComponent<SceneContext>().AddInstaller(new DelegateInstaller(c =>
        {
            c.BindUiSignals(EWindowLayer.Local);
            bind?.Invoke(c);
        }));
    }
}
