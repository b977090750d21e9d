/*
 * Turns JSON bytes into a damaged variant for tests that feed the result to a reader. Mutate
 * chains steps, each working on the bytes the one before produced: a step parses them and edits
 * the tree, or damages the raw bytes when parsing or the chosen edit is not possible. Tree edits
 * share one path: list the nodes, pick one, change it, write the tree out, then put in as text
 * what the writer could not produce. Steps records the damage for failure messages. The order of
 * the random draws is part of a case, so adding or moving a draw changes what a seed replays.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Inkguard.Game.Tests.Fuzz;

/// <summary>
/// Damages a JSON file the ways a hurried author or a bad disk would: flipped bytes, a cut-off end,
/// members deleted, doubled or renamed, values of the wrong type, huge and non-finite numbers,
/// deep nesting, odd Unicode (lone UTF-16 halves, control and direction marks, very long texts),
/// and values copied from elsewhere in the file. Every choice comes from the given random source,
/// so a seed replays a case exactly.
/// </summary>
internal sealed class JsonMutator(Random random)
{
    /// <summary>
    /// Each entry must be valid JSON: Replace parses it, and MutateOnce does not catch the
    /// JsonException a bad one would throw.
    /// </summary>
    private static readonly string[] OtherKinds =
        ["\"text\"", "0", "-1", "1.5", "true", "false", "null", "[]", "{}", "[1, 2, 3]", "[0, 0]", "{\"ref\": \"Nowhere\"}", "\"#ff00ff\""];

    /// <summary>
    /// Many lie around the limits of number types, such as 2147483648, one above the largest int,
    /// and 9007199254740993, which a double cannot hold exactly. They must be valid JSON too, so
    /// NaN cannot stand here.
    /// </summary>
    private static readonly string[] Numbers =
        ["1e400", "-1e400", "3.4e38", "-3.4e38", "1e39", "1e7", "-1e7", "999999", "2147483647", "2147483648", "-2147483649",
         "9007199254740993", "1e-400", "-0", "0", "1e-45", "123456789012345678901234567890", "0.5", "-1"];

    // Placeholders that JSON writers cannot produce; they are put in as text after writing.
    private const string LoneHigh = "@@LONE_HIGH@@";
    private const string LoneLow = "@@LONE_LOW@@";

    private static readonly string[] OddTexts =
        [LoneHigh, LoneLow, "\u0000", "\u202Eevil", "\U0001F600", "e\u0301", "", " ", "\uFEFFname", "Ｇｒｏｕｎｄ", "a/b/../c", "/", ".",
         "\n\t", "Level_0", "[GAME CONTEXT]", "Default", "#12345", "#GGGGGG", "ab\u200Bcd"];

    /// <summary>
    /// Grows over all calls to Mutate, so a list for one case needs a mutator of its own.
    /// </summary>
    public List<string> Steps { get; } = new();

    /// <summary>
    /// With a count of 0 the original array itself comes back. Otherwise the steps work on a copy
    /// or on newly written text, so the caller's array is not changed.
    /// </summary>
    public byte[] Mutate(byte[] original, int count)
    {
        var bytes = original;
        for (int i = 0; i < count; i++) bytes = MutateOnce(bytes);
        return bytes;
    }

    private byte[] MutateOnce(byte[] bytes)
    {
        // Kinds 0 to 2 damage bytes and 3 to 11 edit the tree. When an edit fails, kind % 3 picks
        // the byte damage instead: kind 10 becomes 1, a cut.
        int kind = random.Next(12);
        if (kind >= 3)
        {
            var tree = TryParse(bytes);
            if (tree is not null)
            {
                // A file the reader took but cannot decode (a lone UTF-16 half, a doubled member from an earlier step) gets byte damage instead.
                byte[]? changed;
                try { changed = MutateTree(tree, kind); }
                catch (Exception e) when (e is InvalidOperationException or ArgumentException) { changed = null; }
                if (changed is not null) return changed;
            }
        }
        return MutateBytes(bytes, kind % 3);
    }

    // ---- bytes ----

    private byte[] MutateBytes(byte[] bytes, int kind)
    {
        // An empty file, which a cut at byte 0 leaves behind, has no index to damage, so it
        // becomes a single brace.
        if (bytes.Length == 0) return "{".Select(c => (byte)c).ToArray();
        var copy = (byte[])bytes.Clone();
        int at = random.Next(bytes.Length);
        switch (kind)
        {
            case 0:
                byte before = copy[at];
                copy[at] = random.Next(2) == 0 ? (byte)(copy[at] ^ (1 << random.Next(8))) : (byte)random.Next(256);
                Steps.Add($"byte {at}: 0x{before:X2} -> 0x{copy[at]:X2}");
                return copy;
            case 1:
                Steps.Add($"cut at byte {at} of {bytes.Length}");
                return copy[..at];
            default:
                var junk = new byte[1 + random.Next(4)];
                random.NextBytes(junk);
                Steps.Add($"inserted {junk.Length} random bytes at {at}");
                return [.. copy[..at], .. junk, .. copy[at..]];
        }
    }

    // ---- the tree ----

    private byte[]? MutateTree(JsonNode root, int kind)
    {
        var nodes = new List<JsonNode>();
        Collect(root, nodes);
        var replacements = new List<(string Placeholder, string Text)>();
        bool done = kind switch
        {
            3 => DeleteMember(nodes),
            4 => Duplicate(nodes, replacements),
            5 or 6 => Replace(nodes, OtherKinds[random.Next(OtherKinds.Length)], "a value of another kind"),
            7 => Replace(nodes.Where(n => n.GetValueKind() == JsonValueKind.Number).ToList(), Numbers[random.Next(Numbers.Length)], "a number"),
            8 => OddText(nodes, replacements),
            9 => Nest(nodes, replacements),
            10 => CopyFromElsewhere(nodes),
            _ => Rename(nodes),
        };
        if (!done) return null;
        var text = root.ToJsonString(new JsonSerializerOptions { WriteIndented = random.Next(2) == 0, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        text = text.Replace(LoneHigh, "\\uD800", StringComparison.Ordinal).Replace(LoneLow, "\\uDC00", StringComparison.Ordinal);
        foreach (var (placeholder, replacement) in replacements) text = text.Replace(placeholder, replacement, StringComparison.Ordinal);
        return Encoding.UTF8.GetBytes(text);
    }

    private bool DeleteMember(List<JsonNode> nodes)
    {
        var parent = Pick(nodes.Where(n => n is JsonObject { Count: > 0 } or JsonArray { Count: > 0 }).ToList());
        if (parent is JsonObject o)
        {
            var name = o.ElementAt(random.Next(o.Count)).Key;
            o.Remove(name);
            Steps.Add($"deleted {o.GetPath()}.{name}");
        }
        else if (parent is JsonArray a)
        {
            int i = random.Next(a.Count);
            a.RemoveAt(i);
            Steps.Add($"deleted {a.GetPath()}[{i}]");
        }
        return parent is not null;
    }

    private bool Duplicate(List<JsonNode> nodes, List<(string, string)> replacements)
    {
        var parent = Pick(nodes.Where(n => n is JsonObject { Count: > 0 } or JsonArray { Count: > 0 }).ToList());
        if (parent is JsonArray a)
        {
            int i = random.Next(a.Count);
            // A node can have only one parent, hence the clone; the original moves to i + 1.
            a.Insert(i, a[i]?.DeepClone());
            Steps.Add($"doubled {a.GetPath()}[{i}]");
        }
        else if (parent is JsonObject o)
        {
            var (name, value) = o.ElementAt(random.Next(o.Count));
            // A JsonObject holds a name only once, so the copy goes in under a placeholder, at the
            // end of the object, and gets the real name in the written text.
            var placeholder = $"@@DUP{replacements.Count}@@";
            o[placeholder] = value?.DeepClone();
            replacements.Add(($"\"{placeholder}\"", JsonSerializer.Serialize(name)));
            Steps.Add($"doubled member {o.GetPath()}.{name}");
        }
        return parent is not null;
    }

    /// <summary>
    /// The root is no candidate, as Swap needs a parent. The new value is drawn without regard to
    /// the old one, so it can be of the same kind.
    /// </summary>
    private bool Replace(List<JsonNode> candidates, string json, string what)
    {
        var target = Pick(candidates.Where(n => n.Parent is not null).ToList());
        if (target is null) return false;
        // The path has to be read before Swap, which detaches the target from its parent.
        Steps.Add($"{target.GetPath()} := {json} ({what})");
        // Parsing keeps a number's text, so 1e400 is written out as it stands; "null" parses to a
        // null reference, which is written as null again.
        return Swap(target, JsonNode.Parse(json));
    }

    private bool OddText(List<JsonNode> nodes, List<(string, string)> replacements)
    {
        var text = OddTexts[random.Next(OddTexts.Length)];
        if (random.Next(8) == 0) text = new string('x', 1 + random.Next(100_000));
        var target = Pick(nodes.Where(n => n.GetValueKind() == JsonValueKind.String).ToList());
        if (target is null) return false;
        Steps.Add($"{target.GetPath()} := odd text ({Describe(text)})");
        return Swap(target, JsonValue.Create(text));
    }

    /// <summary>
    /// The lists are added to the written text, so the depth is not bound by what the tree and its
    /// writer can handle. Depth 2 around 5 gives [[5]]. TryParse stops at the default limit of 64
    /// levels: 63 lists around a number directly in the root object just fit, 65 do not, and the
    /// next step can then only damage bytes.
    /// </summary>
    private bool Nest(List<JsonNode> nodes, List<(string, string)> replacements)
    {
        var target = Pick(nodes.Where(n => n.Parent is not null).ToList());
        if (target is null) return false;
        int depth = new[] { 2, 10, 40, 63, 65, 300, 20_000 }[random.Next(7)];
        // The quotes are part of the search text, so the lists replace the whole string and not
        // just its contents.
        var placeholder = $"\"@@NEST{replacements.Count}@@\"";
        var inner = target.ToJsonString();
        replacements.Add((placeholder, new string('[', depth) + inner + new string(']', depth)));
        Steps.Add($"{target.GetPath()} nested {depth} lists deep");
        return Swap(target, JsonValue.Create(placeholder.Trim('"')));
    }

    /// <summary>
    /// Neither node may contain the other. If the root is drawn as the source, every node lies
    /// within it, so the edit fails and MutateOnce cuts the file instead.
    /// </summary>
    private bool CopyFromElsewhere(List<JsonNode> nodes)
    {
        var from = Pick(nodes);
        var to = Pick(nodes.Where(n => n.Parent is not null && !IsWithin(n, from)).ToList());
        if (from is null || to is null || IsWithin(from, to)) return false;
        Steps.Add($"{to.GetPath()} := copy of {from.GetPath()}");
        return Swap(to, from.DeepClone());
    }

    private bool Rename(List<JsonNode> nodes)
    {
        var o = Pick(nodes.OfType<JsonObject>().Where(x => x.Count > 0).ToList());
        if (o is null) return false;
        var (name, value) = o.ElementAt(random.Next(o.Count));
        string renamed = random.Next(3) switch
        {
            0 => name.Length > 1 ? name.Remove(random.Next(name.Length), 1) : name + "s",      // a letter dropped
            1 => name.ToUpperInvariant(),
            _ => name + OddTexts[random.Next(OddTexts.Length)],
        };
        if (renamed == name || o.ContainsKey(renamed)) return false;
        // Removing first frees the value from its parent; assigning it while still attached would
        // throw. The member moves to the end of the object.
        o.Remove(name);
        o[renamed] = value;
        Steps.Add($"renamed {o.GetPath()}.{name} to {Describe(renamed)}");
        return true;
    }

    // ---- helpers ----

    private static bool Swap(JsonNode target, JsonNode? replacement)
    {
        switch (target.Parent)
        {
            case JsonObject o:
                o[target.GetPropertyName()] = replacement;
                return true;
            case JsonArray a:
                a[target.GetElementIndex()] = replacement;
                return true;
            default:
                return false;
        }
    }

    private static bool IsWithin(JsonNode? node, JsonNode? ancestor)
    {
        for (var n = node; n is not null; n = n.Parent)
            if (ReferenceEquals(n, ancestor)) return true;
        return false;
    }

    private static void Collect(JsonNode? node, List<JsonNode> into)
    {
        // JSON null is a null reference in the tree, so it is never picked as a target, though
        // DeleteMember and Duplicate reach it through its container.
        if (node is null) return;
        into.Add(node);
        if (node is JsonObject o) foreach (var (_, v) in o) Collect(v, into);
        else if (node is JsonArray a) foreach (var v in a) Collect(v, into);
    }

    private T? Pick<T>(List<T> items) where T : class => items.Count == 0 ? null : items[random.Next(items.Count)];

    /// <summary>
    /// Gives null for bytes that are not JSON, and also for a file that holds just null. Comments
    /// are skipped; trailing commas are not accepted.
    /// </summary>
    private static JsonNode? TryParse(byte[] bytes)
    {
        try { return JsonNode.Parse(bytes, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip }); }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException) { return null; }
    }

    private static string Describe(string text) =>
        text.Length > 30 ? $"{text.Length} characters" : string.Concat(text.Select(c => c < 32 || c > 126 ? $"\\u{(int)c:X4}" : c.ToString()));
}
