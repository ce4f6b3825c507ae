using System.Text;

namespace Furlong.Desktop.Fonts;

/// <summary>
/// The characters the glyph atlas is built with. The atlas holds only what is listed, and a character
/// missing from it draws as the first glyph of the list, so every text the game can show is passed in.
/// </summary>
public static class GlyphSet
{
    public const int FirstPrintableAscii = 32;
    public const int LastPrintableAscii = 126;

    /// <summary>
    /// Printable ASCII (space to '~') plus every character of the given texts, once each, in ascending
    /// order. Control characters (line breaks, tabs) and broken surrogates are left out.
    /// </summary>
    public static int[] Codepoints(IEnumerable<string?> texts)
    {
        var set = new SortedSet<int>();
        for (int c = FirstPrintableAscii; c <= LastPrintableAscii; c++) set.Add(c);
        foreach (var text in texts)
        {
            if (string.IsNullOrEmpty(text)) continue;
            for (int i = 0; i < text.Length;)
            {
                if (Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out int used) == System.Buffers.OperationStatus.Done
                    && !Rune.IsControl(rune))
                    set.Add(rune.Value);
                i += Math.Max(1, used);
            }
        }
        var result = new int[set.Count];
        set.CopyTo(result);
        return result;
    }
}
