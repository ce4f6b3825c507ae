/*
 * Checks that the glyph codepoints combine printable ASCII with the characters of the texts,
 * skipping null texts and newlines and repeating nothing.
 */
using Furlong.Desktop.Fonts;

namespace Furlong.Desktop.Tests;

public class GlyphSetTests
{
    [Fact]
    public void Codepoints_hold_ascii_and_every_character_of_the_texts_once()
    {
        var set = GlyphSet.Codepoints(new[] { "开始 Go", "开始\n", null });
        Assert.Contains((int)'开', set);
        Assert.Contains((int)'~', set);
        Assert.DoesNotContain((int)'\n', set);
        Assert.Equal(set.Distinct().Count(), set.Length);
    }
}
