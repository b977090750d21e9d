/*
 * Checks how the tuning file becomes the game's config, on the real file and on broken texts. The
 * first test loads the file from the content folder, alters the sections it was handed and reads
 * them again from the same config to show the tuning held. The second feeds short JSON texts
 * straight to the parser, with the file name used only for reporting, and checks the file, JSON
 * path and problem carried by the exception.
 */
using Inkguard.Engine.Scenes;
using Inkguard.Game.App;
using Inkguard.Game.Level;

namespace Inkguard.Game.Tests.Level;

public sealed class GameConfigTests
{
    [Fact]
    public void The_game_reads_its_tuning_file_and_a_changed_copy_of_a_section_leaves_the_tuning_as_it_was()
    {
        // This reads the real tuning file, so the numbers are compared with what was loaded and
        // not with constants; retuning the game doesn't break the test as long as CleanupDistance
        // stays above 0.
        var config = ProjectPrefabsInstaller.LoadConfig(ContentPaths.FindRoot(), GameConfigFile.DefaultPath);
        var global = config.GlobalConfig;
        int maps = global.MapsCount;
        float cleanup = global.CleanupDistance;
        global.MapsCount = maps + 5;
        // -1 can't equal the tuned distance, which is asserted to be above 0 below, so a write
        // that reached the config would be caught.
        global.CleanupDistance = -1;
        var enemy = config.EnemyConfig;
        // A constant curve gives 9 at every input, so evaluating the config's own curve at 0 is
        // enough to tell the two apart.
        enemy.DistancePlayerToEnemySpeedMultiplier = Engine.Animation.FloatCurve.Constant(9);

        Assert.Equal(maps, config.GlobalConfig.MapsCount);
        Assert.Equal(cleanup, config.GlobalConfig.CleanupDistance);
        Assert.True(cleanup > 0);
        Assert.NotEqual(9, config.EnemyConfig.DistancePlayerToEnemySpeedMultiplier.Evaluate(0));
    }

    /// <summary>
    /// A text may hold several faults, and the row then fixes which one is reported. "Extra" wins
    /// over the fields missing from the empty GlobalConfig, and a bad MapsCount wins over the
    /// absent EnemyConfig. List positions count from 0: in [[0, 1], [0, 2]] the second key fails
    /// because its input 0 doesn't rise above the first, hence [1].
    /// </summary>
    [Theory]
    [InlineData("[]", "", "expected an object")]
    [InlineData("""{ "GlobalConfig": {}, "EnemyConfig": {}, "Extra": 1 }""", "Extra", "unknown field")]
    [InlineData("""{ "EnemyConfig": {} }""", "GlobalConfig", "missing")]
    [InlineData("""{ "GlobalConfig": { "MapsCount": -1 } }""", "GlobalConfig.MapsCount", "expected 0 or more")]
    [InlineData("""{ "GlobalConfig": { "MapsCount": 1, "SpawnerActivationDistance": "far", "SpawnerDeactivationDistance": 1, "MaxDrawSumDistance": 1, "CleanupDistance": 1 } }""",
        "GlobalConfig.SpawnerActivationDistance", "expected a number")]
    [InlineData("""{ "GlobalConfig": { "MapsCount": 1, "SpawnerActivationDistance": 1, "SpawnerDeactivationDistance": 1, "MaxDrawSumDistance": 1, "CleanupDistance": 1 }, "EnemyConfig": { "DistancePlayerToEnemySpeedMultiplier": [[0, 1], [0, 2]] } }""",
        "EnemyConfig.DistancePlayerToEnemySpeedMultiplier[1]", "key inputs must rise")]
    [InlineData("""{ "GlobalConfig": { "MapsCount": 1, "SpawnerActivationDistance": 1, "SpawnerDeactivationDistance": 1, "MaxDrawSumDistance": 1, "CleanupDistance": 1 }, "EnemyConfig": { "DistancePlayerToEnemySpeedMultiplier": [] } }""",
        "EnemyConfig.DistancePlayerToEnemySpeedMultiplier", "expected a list of [input, value] keys")]
    [InlineData("""{ "GlobalConfig": { "Maps\uDC00Count": 1 } }""", "GlobalConfig.(member 1)", "the member's name: the text has a broken escape")]
    [InlineData("""{ "GlobalConfig": { "MapCount": 1 }, "EnemyConfig": {} }""", "GlobalConfig.MapCount", "unknown field (did you mean \"MapsCount\"?)")]
    // A number too large for a float (or for any distance the game uses), and what was found instead of a number.
    [InlineData("""{ "GlobalConfig": { "MapsCount": 1, "SpawnerActivationDistance": 1, "SpawnerDeactivationDistance": 1, "MaxDrawSumDistance": 1, "CleanupDistance": 1e300 } }""",
        "GlobalConfig.CleanupDistance", "expected a number from -1000000 to 1000000, found the number 1e300")]
    [InlineData("""{ "GlobalConfig": { "MapsCount": 1, "SpawnerActivationDistance": 1, "SpawnerDeactivationDistance": 1, "MaxDrawSumDistance": 1, "CleanupDistance": 1 }, "EnemyConfig": { "DistancePlayerToEnemySpeedMultiplier": [[0, 1], [1e39, 2]] } }""",
        "EnemyConfig.DistancePlayerToEnemySpeedMultiplier[1]", "expected a number from -1000000 to 1000000, found the number 1e39")]
    [InlineData("""{ "GlobalConfig": { "MapsCount": "x" } }""", "GlobalConfig.MapsCount", "expected a whole number, found the text \"x\"")]
    public void A_bad_tuning_file_names_the_field_at_fault(string json, string path, string problem)
    {
        var e = Assert.Throws<ContentException>(() => GameConfigFile.Parse(json, "content/config/GameConfig.json"));
        Assert.Equal("content/config/GameConfig.json", e.File);
        Assert.Equal(path, e.JsonPath);
        // Only the start of the problem is compared, so a row may leave out the tail of the
        // message, such as what was found instead.
        Assert.StartsWith(problem, e.Problem, StringComparison.Ordinal);
    }
}
