/*
 * Turns the tuning JSON into a GameConfig in one pass, or throws on the first problem found. Load
 * reads the text and hands it to Parse, which can also be called directly with JSON already in
 * memory. Parse checks the document, then goes through the root, the global section and the enemy
 * section, using a nested Reader that carries the display name and builds a dotted field path for
 * each error. Each object passes ExpectObject before its fields are read: that call rejects
 * unknown names, and the later Field calls reject missing ones.
 */
using System.Numerics;
using System.Text.Json;
using Inkguard.Engine.Animation;
using Inkguard.Engine.Scenes;
using Inkguard.Game.World;

namespace Inkguard.Game.Level;

/// <summary>
/// Reads the tuning file. The game cannot run without its tuning, so every field must be there with
/// a value of its kind; anything else (a missing file, bad JSON, a missing, unknown or mistyped
/// field) is a <see cref="ContentException"/> naming the file and the field.
/// </summary>
public static class GameConfigFile
{
    /// <summary>The tuning file, relative to the content folder.</summary>
    public const string DefaultPath = "config/GameConfig.json";

    /// <param name="file">The file to read.</param>
    /// <param name="displayName">How errors name it (the path under the content folder).</param>
    public static GameConfig Load(string file, string displayName)
    {
        string text;
        try
        {
            text = File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The path is empty because the problem concerns the whole file. A missing file or
            // folder gets its own message; other read failures pass on the system's text, and the
            // caught exception is kept as the inner one.
            throw new ContentException(displayName, "", e is FileNotFoundException or DirectoryNotFoundException
                ? "the game's tuning file is missing"
                : $"cannot read the file: {e.Message}", e);
        }
        return Parse(text, displayName);
    }

    public static GameConfig Parse(string json, string displayName)
    {
        JsonDocument document;
        try
        {
            // Comments and trailing commas are accepted, so a hand-edited file may contain both.
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new ContentException(displayName, "", $"not valid JSON (line {e.LineNumber + 1}, position {e.BytePositionInLine + 1}): {e.Message}", e);
        }
        // Elements read from the document are unusable once it is disposed, so every value is
        // copied into the config records before this block ends.
        using (document)
        {
            ContentJson.Check(document.RootElement, displayName);
            var reader = new Reader(displayName);
            var root = document.RootElement;
            // A new section must be named here and read below; a name missing from this list makes
            // a file that contains it fail as unknown.
            reader.ExpectObject(root, "", nameof(GlobalConfig), nameof(EnemyConfig));
            var global = reader.Field(root, "", nameof(GlobalConfig));
            reader.ExpectObject(global, nameof(GlobalConfig),
                nameof(GlobalConfig.MapsCount), nameof(GlobalConfig.SpawnerActivationDistance), nameof(GlobalConfig.SpawnerDeactivationDistance),
                nameof(GlobalConfig.MaxDrawSumDistance), nameof(GlobalConfig.CleanupDistance));
            var globalConfig = new GlobalConfig
            {
                MapsCount = reader.Count(global, nameof(GlobalConfig), nameof(GlobalConfig.MapsCount)),
                SpawnerActivationDistance = reader.Number(global, nameof(GlobalConfig), nameof(GlobalConfig.SpawnerActivationDistance)),
                SpawnerDeactivationDistance = reader.Number(global, nameof(GlobalConfig), nameof(GlobalConfig.SpawnerDeactivationDistance)),
                MaxDrawSumDistance = reader.Number(global, nameof(GlobalConfig), nameof(GlobalConfig.MaxDrawSumDistance)),
                CleanupDistance = reader.Number(global, nameof(GlobalConfig), nameof(GlobalConfig.CleanupDistance)),
            };
            var enemy = reader.Field(root, "", nameof(EnemyConfig));
            reader.ExpectObject(enemy, nameof(EnemyConfig), nameof(EnemyConfig.DistancePlayerToEnemySpeedMultiplier));
            var enemyConfig = new EnemyConfig
            {
                DistancePlayerToEnemySpeedMultiplier = reader.Curve(enemy, nameof(EnemyConfig), nameof(EnemyConfig.DistancePlayerToEnemySpeedMultiplier)),
            };
            return new GameConfig(globalConfig, enemyConfig);
        }
    }

    /// <summary>
    /// Holds the file name for one parse, so the helpers need only the path of the field they are
    /// reading.
    /// </summary>
    private sealed class Reader(string file)
    {
        /// <summary>
        /// The root has an empty path, so a section is named "GlobalConfig" and a field in it
        /// "GlobalConfig.MapsCount", without a leading dot.
        /// </summary>
        private static string Join(string path, string name) => path.Length == 0 ? name : $"{path}.{name}";

        private ContentException Error(string path, string problem) => new(file, path, problem);

        /// <summary>An object with exactly these members (a typo must not leave a value silently unset).</summary>
        public void ExpectObject(JsonElement element, string path, params string[] members)
        {
            // The kind is tested first because enumerating the members of a non-object throws an
            // exception that names neither file nor field.
            if (element.ValueKind != JsonValueKind.Object) throw Error(path, "expected an object");
            foreach (var property in element.EnumerateObject())
                if (Array.IndexOf(members, property.Name) < 0)
                    throw Error(Join(path, property.Name), $"unknown field{ClosestName.Hint(property.Name, members)} (expected {string.Join(", ", members)})");
        }

        public JsonElement Field(JsonElement element, string path, string name) =>
            element.TryGetProperty(name, out var value) ? value : throw Error(Join(path, name), "missing");

        public float Number(JsonElement element, string path, string name) => Element(Field(element, path, name), Join(path, name));

        public int Count(JsonElement element, string path, string name)
        {
            var value = Field(element, path, name);
            // A fraction such as 2.5 or a value beyond the int range, such as 3000000000, fails
            // the conversion and is reported here; zero passes the next check.
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out int n))
                throw Error(Join(path, name), $"expected a whole number, found {ContentJson.Describe(value)}");
            if (n < 0) throw Error(Join(path, name), $"expected 0 or more, found {ContentJson.Describe(value)}");
            return n;
        }

        /// <summary>A curve: a list of [input, value] keys with rising inputs, at least one.</summary>
        public FloatCurve Curve(JsonElement element, string path, string name)
        {
            var value = Field(element, path, name);
            string at = Join(path, name);
            if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() == 0)
                throw Error(at, "expected a list of [input, value] keys, at least one");
            var keys = new Vector2[value.GetArrayLength()];
            int i = 0;
            foreach (var key in value.EnumerateArray())
            {
                string keyAt = $"{at}[{i}]";
                if (key.ValueKind != JsonValueKind.Array || key.GetArrayLength() != 2)
                    throw Error(keyAt, "expected a key [input, value]");
                float x = Element(key[0], keyAt), y = Element(key[1], keyAt);
                // Equal inputs are refused too: with inputs 0, 5, 5 the third key fails because 5
                // <= 5, and the error names index [2]. The comparison uses floats, so two inputs
                // that differ only beyond float precision count as equal.
                if (i > 0 && x <= keys[i - 1].X) throw Error(keyAt, "key inputs must rise");
                keys[i++] = new Vector2(x, y);
            }
            return new FloatCurve(keys);
        }

        private float Element(JsonElement value, string path)
        {
            // The kind check comes first so that text or null is reported as a wrong type rather
            // than as a number out of range.
            if (value.ValueKind != JsonValueKind.Number) throw Error(path, $"expected a number, found {ContentJson.Describe(value)}");
            // The scene files' bound: beyond it a float loses its meaning (1e39 is infinity).
            if (ContentJson.TryGetBoundedNumber(value, out double d)) return (float)d;
            throw Error(path, $"expected a number from -1000000 to 1000000, found {ContentJson.Describe(value)}");
        }
    }
}
