using System.Globalization;
using System.Text;

namespace Furlong.Game.Channel;

/// <summary>
/// Reads the string table: one entry per line, "key=Chinese=English". Lines end at a line feed and
/// fields at "=", and nothing is trimmed, so a carriage return before the line feed stays on the English
/// text. A line with fewer than three fields, or a key seen before, is reported with its line number and
/// skipped (the first occurrence of a key wins). The line feed that ends the last line is allowed.
/// </summary>
public static class StringTable
{
    /// <summary>Fills <paramref name="chinese"/> and <paramref name="english"/> from <paramref name="text"/>; problems go to <paramref name="report"/>.</summary>
    public static void Read(string text, string source, Dictionary<string, string> chinese, Dictionary<string, string> english, Action<string> report)
    {
        var firstLineOf = new Dictionary<string, int>(StringComparer.Ordinal);
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            int number = i + 1;
            if (line.Length == 0 && i == lines.Length - 1 && i > 0) break; // the file's final line feed
            var fields = line.Split('=');
            if (fields.Length < 3)
            {
                report($"{source} line {number}: needs key=Chinese=English, found {Describe(line, fields.Length)}; the line is skipped");
                continue;
            }
            var key = fields[0];
            if (firstLineOf.TryGetValue(key, out int first))
            {
                report($"{source} line {number}: the key \"{Shown(key)}\" was already given on line {first}; the first one is kept");
                continue;
            }
            firstLineOf[key] = number;
            chinese[key] = fields[1];
            english[key] = fields[2];
        }
    }

    private static string Describe(string line, int fields) =>
        line.Length == 0 || line == "\r" ? "an empty line" : fields == 1 ? "no \"=\"" : "only two fields";

    private const int LongestKeyShown = 40;

    /// <summary>
    /// A key as a message quotes it: at most <see cref="LongestKeyShown"/> characters, control characters
    /// written as \uXXXX, so that a damaged table still gives short messages of one line each.
    /// </summary>
    private static string Shown(string key)
    {
        bool plain = key.Length <= LongestKeyShown;
        foreach (char c in key) plain &= !char.IsControl(c);
        if (plain) return key;
        var shown = new StringBuilder(LongestKeyShown + 8);
        for (int i = 0; i < key.Length; i++)
        {
            if (i == LongestKeyShown || (i == LongestKeyShown - 1 && char.IsHighSurrogate(key[i])))
            {
                shown.Append('…');
                break;
            }
            char c = key[i];
            if (char.IsControl(c)) shown.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
            else shown.Append(c);
        }
        return shown.ToString();
    }

    /// <summary>The text as a label shows it: every "@@" becomes a line break.</summary>
    public static string ForDisplay(string text) => text.Replace("@@", "\n", StringComparison.Ordinal);

    /// <summary>
    /// A table text with its {0}, {1}... filled in. A text whose braces do not make a pattern (a damaged
    /// or hand-edited table line) is shown as it stands with the values after it, rather than failing
    /// the screen that shows it.
    /// </summary>
    public static string Fill(string pattern, params object?[] values)
    {
        try { return string.Format(System.Globalization.CultureInfo.InvariantCulture, pattern, values); }
        catch (FormatException)
        {
            return values.Length == 0 ? pattern : pattern + " " + string.Join(" ", values.Select(v => Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture)));
        }
    }
}
