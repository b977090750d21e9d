using System.Globalization;
using Inkguard.Game.World;

namespace Inkguard.Game.Flow;

/// <summary>
/// Leaves for the next level: the counters advance (the map number wraps to 0 past the last one),
/// the record is saved, and the next level scene is loaded behind the black fade. A map whose scene
/// is missing from the build would leave the screen black for good, so map 0 is loaded instead.
/// </summary>
public sealed class LoadNextLevelStageSystem : GameStageSystem
{
    private readonly GameContext _gameContext;

    public LoadNextLevelStageSystem(GameContext gameContext)
        : base(EGameStage.LoadNextLevel)
    {
        _gameContext = gameContext;
    }

    /// <summary>The scene name of a map number.</summary>
    public static string LevelSceneName(int mapIndex) => string.Format(CultureInfo.InvariantCulture, "Level_{0}", mapIndex);

    public override void OnEnter()
    {
        ref var values = ref _gameContext.GameData.Get1(0).ValueGameData;
        values.CurrentLevelIndex += 1;
        values.CurrentMapIndex += 1;
        if (values.CurrentMapIndex > _gameContext.GameConfig.GlobalConfig.MapsCount) values.CurrentMapIndex = 0;

        var runtime = _gameContext.SceneData.Runtime;
        var scene = LevelSceneName(values.CurrentMapIndex);
        if (!runtime.Scenes.IsInBuild(scene))
        {
            runtime.Log.Error($"[LoadNextLevel] The level scene \"{scene}\" is not in the build; loading {LevelSceneName(0)} instead.");
            values.CurrentMapIndex = 0;
            scene = LevelSceneName(0);
        }

        World.Add<SaveGameDataEventComponent>(World.NewEntity());
        _gameContext.LoadingManager.LoadScene(scene);
    }
}
