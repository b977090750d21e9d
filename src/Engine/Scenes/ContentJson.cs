using System.Globalization;
using System.Text.Json;

namespace Inkguard.Engine.Scenes;

/// <summary>
/// Checks a content file's JSON once, before it is read: every text and member name must decode
/// (an escaped lone half of a UTF-16 pair, "\uD800", does not, and the JSON reader would throw
/// on it later wherever it is touched), and no object may name a member twice (the last would win
/// silently). Also describes what was found in a file, for errors. Every reader of a content file
/// (scenes, templates, animators, the tuning file) checks with it.
/// </summary>
public static class ContentJson
{
    /// <summary>How every content file is parsed: comments allowed, trailing commas not.</summary>
    public static readonly JsonDocumentOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = false };

    public static void Check(JsonElement element, string file, string path = "")
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.String:
                if (!Decodes(element)) throw new ContentException(file, path, BrokenText);
                break;
            case JsonValueKind.Array:
            {
                int i = 0;
                foreach (var item in element.EnumerateArray()) Check(item, file, $"{path}[{i++}]");
                break;
            }
            case JsonValueKind.Object:
            {
                var names = new HashSet<string>(StringComparer.Ordinal);
                int n = 0;
                foreach (var property in element.EnumerateObject())
                {
                    string name;
                    try { name = property.Name; }
                    catch (InvalidOperationException)
                    {
                        throw new ContentException(file, Join(path, $"(member {n + 1})"), $"the member's name: {BrokenText}");
                    }
                    if (!names.Add(name)) throw new ContentException(file, Join(path, name), $"\"{name}\" is given twice in one object");
                    Check(property.Value, file, Join(path, name));
                    n++;
                }
                break;
            }
        }
    }

    private const string BrokenText = "the text has a broken escape (half of a UTF-16 pair, such as \\uD800, without its other half)";

    private static bool Decodes(JsonElement text)
    {
        try
        {
            _ = text.GetString();
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>A number within <see cref="ObjectBuilder.MaxMagnitude"/> (the bound of every content number), or false.</summary>
    public static bool TryGetBoundedNumber(JsonElement value, out double number) =>
        value.TryGetDouble(out number) && double.IsFinite(number) && Math.Abs(number) <= ObjectBuilder.MaxMagnitude;

    public static string Join(string path, string member) => path.Length == 0 ? member : $"{path}.{member}";

    /// <summary>What a value is, for "expected …, found …": "the text "fast"", "the number 3", "a list of 2 items".</summary>
    public static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => $"the text \"{Shorten(value.GetString() ?? "")}\"",
        JsonValueKind.Number => $"the number {Shorten(value.GetRawText())}",
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => value.GetArrayLength() switch
        {
            0 => "an empty list",
            1 => "a list of 1 item",
            var n => string.Create(CultureInfo.InvariantCulture, $"a list of {n} items"),
        },
        JsonValueKind.Object => "an object",
        _ => "nothing",
    };

    private static string Shorten(string text) => Shown(text, 40);

    /// <summary>A name or text from a file as messages show it: control characters escaped, a long one cut short.</summary>
    public static string Shown(string text, int limit = 60)
    {
        var shown = text.Length <= limit ? text : string.Create(CultureInfo.InvariantCulture, $"{text[..(limit - 3)]}... ({text.Length} characters)");
        if (!shown.Any(char.IsControl)) return shown;
        var escaped = new System.Text.StringBuilder(shown.Length + 8);
        foreach (var c in shown)
            if (char.IsControl(c)) escaped.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:X4}");
            else escaped.Append(c);
        return escaped.ToString();
    }
}
