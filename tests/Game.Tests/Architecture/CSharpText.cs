using System.Text;

namespace Inkguard.Game.Tests.Architecture;

/// <summary>
/// C# source with comments, strings and character literals blanked out (line breaks kept), so that
/// what is left to search is code: a type name in a comment or a message is no dependency.
/// </summary>
internal static class CSharpText
{
    public static string CodeOnly(string source)
    {
        var code = new StringBuilder(source.Length);
        int i = 0;
        while (i < source.Length)
        {
            char c = source[i];
            char next = i + 1 < source.Length ? source[i + 1] : '\0';
            if (c == '/' && next == '/')
            {
                while (i < source.Length && source[i] != '\n') i++;
            }
            else if (c == '/' && next == '*')
            {
                int end = source.IndexOf("*/", i + 2, StringComparison.Ordinal);
                end = end < 0 ? source.Length : end + 2;
                Blank(source, i, end, code);
                i = end;
            }
            else if (c == '"' || ((c == '@' || c == '$') && StartsString(source, i)))
            {
                int end = EndOfString(source, i);
                code.Append("\"\"");
                Blank(source, i, end, code, keepNothingButLines: true);
                i = end;
            }
            else if (c == '\'')
            {
                int end = i + 1;
                while (end < source.Length && source[end] != '\'' && source[end] != '\n') end += source[end] == '\\' ? 2 : 1;
                code.Append("' '");
                i = Math.Min(end + 1, source.Length);
            }
            else
            {
                code.Append(c);
                i++;
            }
        }
        return code.ToString();
    }

    private static bool StartsString(string s, int i)
    {
        while (i < s.Length && (s[i] == '@' || s[i] == '$')) i++;
        return i < s.Length && s[i] == '"';
    }

    /// <summary>The index just past the string literal that starts at <paramref name="start"/> (prefixes included).</summary>
    private static int EndOfString(string s, int start)
    {
        int i = start;
        bool verbatim = false;
        while (s[i] != '"')
        {
            if (s[i] == '@') verbatim = true;
            i++;
        }
        int quotes = 0;
        while (i + quotes < s.Length && s[i + quotes] == '"') quotes++;
        if (quotes >= 3)
        {
            // A raw string ends at the same run of quotes that opened it.
            int close = s.IndexOf(new string('"', quotes), i + quotes, StringComparison.Ordinal);
            return close < 0 ? s.Length : close + quotes;
        }
        if (quotes == 2) return i + 2; // ""
        i++;
        while (i < s.Length)
        {
            if (verbatim && s[i] == '"' && i + 1 < s.Length && s[i + 1] == '"') { i += 2; continue; }
            if (!verbatim && s[i] == '\\') { i += 2; continue; }
            if (s[i] == '"') return i + 1;
            i++;
        }
        return s.Length;
    }

    private static void Blank(string source, int from, int to, StringBuilder code, bool keepNothingButLines = false)
    {
        for (int k = from; k < to && k < source.Length; k++)
            if (source[k] == '\n') code.Append('\n');
            else if (!keepNothingButLines) code.Append(' ');
    }
}
