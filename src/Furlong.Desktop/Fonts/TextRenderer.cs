using System.Numerics;
using System.Text;
using Furlong.Engine;
using Raylib_cs;

namespace Furlong.Desktop.Fonts;

/// <summary>
/// Draws the game's texts from glyph atlases: the Chinese font's, a Latin font's for the letters the
/// Chinese one lacks, and the built-in font last. Each character is drawn from the first atlas that
/// has it. The atlases start with every character of the game's own strings; a text that shows a
/// character none holds queues it, and the atlases are rebuilt once at the end of that frame. Each
/// distinct text is decoded and laid out once and kept, so drawing allocates nothing in steady state.
/// </summary>
public sealed unsafe class TextRenderer : IDisposable
{
    /// <summary>Glyphs are rasterised at this pixel size and drawn scaled, with mipmaps for small sizes.</summary>
    public const int AtlasSize = 72;
    private const int MaxCachedTexts = 4096;
    private const float LineSpacing = 1.2f;
    private const float LetterSpacing = 0.02f;

    /// <summary>One atlas: the font and, per codepoint it really has, the index of its glyph.</summary>
    private sealed class Face
    {
        public Font Font;
        public bool Owned;
        public readonly Dictionary<int, int> Glyphs = new();
    }

    /// <summary>
    /// A text decoded once: which face and glyph draws each of its <see cref="Count"/> characters
    /// ('\n' has face -1). Its arrays may be longer than the text: layouts are reused for new texts.
    /// </summary>
    private sealed class Layout
    {
        public int[] Codepoints = new int[SpareCapacity];
        public sbyte[] Faces = new sbyte[SpareCapacity];
        public int[] Glyphs = new int[SpareCapacity];
        public int Count;
        public int Generation = -1;

        public void Fit(int characters)
        {
            if (Codepoints.Length >= characters) return;
            int size = Math.Max(characters, Codepoints.Length * 2);
            Codepoints = new int[size];
            Faces = new sbyte[size];
            Glyphs = new int[size];
        }
    }

    // Texts that change while playing (a clock, a place) are new strings: their layouts come from a
    // stock made at start-up, and a full cache goes back to the stock, so drawing them allocates nothing.
    private const int SpareLayouts = 256;
    private const int SpareCapacity = 32;
    private readonly Stack<Layout> _spare = new(MaxCachedTexts);

    private readonly FontChoice?[] _choices;
    private readonly Action<string> _report;
    private readonly Dictionary<string, Layout> _texts = new(MaxCachedTexts, StringComparer.Ordinal);
    private readonly SortedSet<int> _codepoints = new();
    private Face[] _faces = Array.Empty<Face>();
    private bool _rebuildNeeded;
    private int _generation;
    private readonly Rendering.DrawCounters? _counters;

    /// <param name="chinese">The font for Chinese text, or null when none was found.</param>
    /// <param name="latin">A font for the Latin letters the Chinese one lacks, or null for the built-in font.</param>
    public TextRenderer(FontChoice? chinese, FontChoice? latin, IEnumerable<int> codepoints, Action<string> report, Rendering.DrawCounters? counters = null)
    {
        _counters = counters;
        _choices = new[] { chinese, latin };
        _report = report;
        foreach (var c in codepoints) _codepoints.Add(c);
        for (int i = 0; i < SpareLayouts; i++) _spare.Push(new Layout());
        Build();
    }

    public bool HasChineseFont => _faces.Length > 0 && _faces[0].Owned && _choices[0] is not null;

    /// <summary>How many of the wanted characters some atlas (not the built-in font) can draw.</summary>
    public int CoveredCount
    {
        get
        {
            int n = 0;
            foreach (var c in _codepoints)
                for (int f = 0; f < _faces.Length; f++)
                    if (_faces[f].Owned && _faces[f].Glyphs.ContainsKey(c)) { n++; break; }
            return n;
        }
    }

    public int WantedCount => _codepoints.Count;

    /// <summary>Rebuilds the atlases when texts drawn this frame needed characters they lacked. Call outside drawing.</summary>
    public void EndFrame()
    {
        if (!_rebuildNeeded) return;
        _rebuildNeeded = false;
        Build();
    }

    /// <summary>Width of the widest line and height of all lines, in pixels, at the given size.</summary>
    public Vector2 Measure(string text, float size)
    {
        if (text.Length == 0) return Vector2.Zero;
        var layout = Prepare(text);
        float width = 0, line = 0;
        int lines = 1;
        for (int i = 0; i < layout.Count; i++)
        {
            if (layout.Faces[i] < 0) { width = MathF.Max(width, line); line = 0; lines++; continue; }
            line += Advance(layout.Faces[i], layout.Glyphs[i], size);
        }
        width = MathF.Max(width, line);
        return new Vector2(width, size + (lines - 1) * size * LineSpacing);
    }

    public void Draw(string text, Vector2 position, float size, Color colour)
    {
        if (text.Length == 0 || colour.A == 0) return;
        var layout = Prepare(text);
        float x = position.X, y = position.Y;
        for (int i = 0; i < layout.Count; i++)
        {
            int f = layout.Faces[i];
            if (f < 0) { x = position.X; y += size * LineSpacing; continue; }
            int g = layout.Glyphs[i];
            if (layout.Codepoints[i] != ' ')
            {
                DrawGlyph(_faces[f].Font, g, new Vector2(x, y), size, colour);
                _counters?.Glyph();
            }
            x += Advance(f, g, size);
        }
    }

    /// <summary>Text inside a rectangle with the given alignment; an outline makes it read over the 3D scene; bold is drawn twice.</summary>
    public void DrawAligned(string text, Rect rect, TextAnchor alignment, float size, Color colour, bool bold, bool outline)
    {
        if (text.Length == 0 || size <= 0.5f) return;
        DrawAt(text, Place(text, rect, alignment, size), size, colour, bold, outline);
    }

    /// <summary>Where <see cref="DrawAligned"/> puts the text's top left corner: on a whole pixel, so a text looks the same wherever it stands.</summary>
    public Vector2 Place(string text, Rect rect, TextAnchor alignment, float size)
    {
        var extent = Measure(text, size);
        float x = rect.X, y = rect.Y;
        switch (alignment)
        {
            case TextAnchor.UpperCentre or TextAnchor.MiddleCentre or TextAnchor.LowerCentre: x += (rect.Width - extent.X) / 2; break;
            case TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight: x += rect.Width - extent.X; break;
        }
        switch (alignment)
        {
            case TextAnchor.MiddleLeft or TextAnchor.MiddleCentre or TextAnchor.MiddleRight: y += (rect.Height - extent.Y) / 2; break;
            case TextAnchor.LowerLeft or TextAnchor.LowerCentre or TextAnchor.LowerRight: y += rect.Height - extent.Y; break;
        }
        return new Vector2(MathF.Round(x), MathF.Round(y));
    }

    /// <summary>The text with its top left corner at <paramref name="at"/>, with its outline and bold stroke when asked.</summary>
    public void DrawAt(string text, Vector2 at, float size, Color colour, bool bold, bool outline)
    {
        if (outline)
        {
            float d = OutlineOffset(size);
            var dark = new Color((byte)0, (byte)0, (byte)0, (byte)(colour.A * 0.7f));
            Draw(text, at + new Vector2(-d, 0), size, dark);
            Draw(text, at + new Vector2(d, 0), size, dark);
            Draw(text, at + new Vector2(0, -d), size, dark);
            Draw(text, at + new Vector2(0, d), size, dark);
        }
        Draw(text, at, size, colour);
        if (bold) Draw(text, at + new Vector2(BoldOffset(size), 0), size, colour);
    }

    private static float OutlineOffset(float size) => MathF.Max(1, size / 24);
    private static float BoldOffset(float size) => MathF.Max(1, size / 32);

    /// <summary>
    /// The pixels <see cref="DrawAt"/> may touch (every glyph's quad, the outline and bold stroke
    /// included), relative to the corner it is drawn at; empty for a text of no visible characters.
    /// </summary>
    public Rect Reach(string text, float size, bool bold, bool outline)
    {
        if (text.Length == 0) return default;
        var layout = Prepare(text);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        float x = 0, y = 0;
        for (int i = 0; i < layout.Count; i++)
        {
            int f = layout.Faces[i];
            if (f < 0) { x = 0; y += size * LineSpacing; continue; }
            int g = layout.Glyphs[i];
            if (layout.Codepoints[i] != ' ')
            {
                var quad = GlyphQuad(_faces[f].Font, g, new Vector2(x, y), size);
                minX = MathF.Min(minX, quad.X); minY = MathF.Min(minY, quad.Y);
                maxX = MathF.Max(maxX, quad.X + quad.Width); maxY = MathF.Max(maxY, quad.Y + quad.Height);
            }
            x += Advance(f, g, size);
        }
        if (minX > maxX) return default;
        float spread = outline ? OutlineOffset(size) : 0;
        minX -= spread; minY -= spread; maxY += spread;
        maxX += MathF.Max(spread, bold ? BoldOffset(size) : 0);
        return new Rect(minX, minY, maxX - minX, maxY - minY);
    }

    /// <summary>Changes whenever the atlases are rebuilt, when a text may come out differently than before (a '?' becoming its character).</summary>
    public int Generation => _generation;

    private float Advance(int face, int glyph, float size)
    {
        var font = _faces[face].Font;
        float scale = size / font.BaseSize;
        var info = font.Glyphs[glyph];
        float advance = info.AdvanceX != 0 ? info.AdvanceX : font.Recs[glyph].Width;
        return advance * scale + size * LetterSpacing;
    }

    /// <summary>One glyph from its atlas, placed as the native text drawing places it.</summary>
    private static void DrawGlyph(Font font, int glyph, Vector2 at, float size, Color colour)
    {
        float pad = font.GlyphPadding;
        var rec = font.Recs[glyph];
        var source = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
        Raylib.DrawTexturePro(font.Texture, source, GlyphQuad(font, glyph, at, size), Vector2.Zero, 0, colour);
    }

    /// <summary>The screen rectangle a glyph's quad covers.</summary>
    private static Rectangle GlyphQuad(Font font, int glyph, Vector2 at, float size)
    {
        float scale = size / font.BaseSize;
        var rec = font.Recs[glyph];
        var info = font.Glyphs[glyph];
        float pad = font.GlyphPadding;
        return new Rectangle(at.X + (info.OffsetX - pad) * scale, at.Y + (info.OffsetY - pad) * scale, (rec.Width + 2 * pad) * scale, (rec.Height + 2 * pad) * scale);
    }

    private Layout Prepare(string text)
    {
        if (!_texts.TryGetValue(text, out var layout))
        {
            if (_texts.Count >= MaxCachedTexts)
            {
                foreach (var old in _texts.Values) _spare.Push(old);
                _texts.Clear();
            }
            layout = _spare.Count > 0 ? _spare.Pop() : new Layout();
            Decode(text, layout);
            layout.Generation = -1;
            _texts[text] = layout;
        }
        if (layout.Generation != _generation) Resolve(layout);
        return layout;
    }

    private void Resolve(Layout layout)
    {
        layout.Generation = _generation;
        for (int i = 0; i < layout.Count; i++)
        {
            int c = layout.Codepoints[i];
            if (c == '\n') { layout.Faces[i] = -1; continue; }
            int face = _faces.Length - 1, glyph = 0;
            for (int f = 0; f < _faces.Length; f++)
                if (_faces[f].Glyphs.TryGetValue(c, out glyph)) { face = f; break; }
            if (face == _faces.Length - 1 && !_faces[face].Glyphs.TryGetValue(c, out glyph))
            {
                // Nobody has it yet: ask for it at the next rebuild (once), show '?' meanwhile.
                if (_codepoints.Add(c) && HasAnyOwnedFace) _rebuildNeeded = true;
                _faces[face].Glyphs.TryGetValue('?', out glyph);
            }
            layout.Faces[i] = (sbyte)face;
            layout.Glyphs[i] = glyph;
        }
    }

    private bool HasAnyOwnedFace
    {
        get
        {
            foreach (var f in _faces) if (f.Owned) return true;
            return false;
        }
    }

    private static void Decode(string text, Layout layout)
    {
        // A UTF-16 string never holds more characters than code units.
        layout.Fit(text.Length);
        int n = 0;
        for (int i = 0; i < text.Length;)
        {
            if (Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out int used) == System.Buffers.OperationStatus.Done)
            {
                if (rune.Value == '\n' || !Rune.IsControl(rune)) layout.Codepoints[n++] = rune.Value;
            }
            else layout.Codepoints[n++] = '?';
            i += Math.Max(1, used);
        }
        layout.Count = n;
    }

    private void Build()
    {
        var codepoints = new int[_codepoints.Count];
        _codepoints.CopyTo(codepoints);
        var faces = new List<Face>();
        var merged = LoadMerged(codepoints);
        if (merged is not null) faces.Add(merged);
        var builtIn = new Face { Font = Raylib.GetFontDefault() };
        for (int i = 0; i < builtIn.Font.GlyphCount; i++) builtIn.Glyphs[builtIn.Font.Glyphs[i].Value] = i;
        faces.Add(builtIn);

        foreach (var old in _faces) if (old.Owned) Raylib.UnloadFont(old.Font);
        _faces = faces.ToArray();
        _generation++;
    }

    /// <summary>The font every text draws with first: the merged atlas, or the built-in font when there is none.</summary>
    public Font Font => _faces[0].Font;

    /// <summary>
    /// One atlas from all the fonts: each character's glyph comes from the first font that has it (the
    /// Chinese font, then the Latin one), so any text, whoever draws it, needs this one font only.
    /// </summary>
    private Face? LoadMerged(int[] codepoints)
    {
        const int padding = 4;
        var sources = new List<nint>();
        try
        {
            foreach (var choice in _choices)
            {
                if (choice is null) continue;
                GlyphInfo* glyphs;
                fixed (byte* data = choice.Data)
                fixed (int* wanted = codepoints)
                    glyphs = Raylib.LoadFontData(data, choice.Data.Length, AtlasSize, wanted, codepoints.Length, FontType.Default);
                if (glyphs is null) _report($"Font {choice.FileName} could not be rasterised; it is not used");
                else sources.Add((nint)glyphs);
            }
            if (sources.Count == 0) return null;

            var picked = new List<nint>(codepoints.Length);
            var byValue = new Dictionary<int, nint>[sources.Count];
            for (int s = 0; s < sources.Count; s++)
            {
                byValue[s] = new Dictionary<int, nint>();
                var glyphs = (GlyphInfo*)sources[s];
                for (int i = 0; i < codepoints.Length; i++)
                {
                    // A character the file lacks comes back empty: no advance and no outline (a space has an advance).
                    if (glyphs[i].AdvanceX > 0 || glyphs[i].Image.Width > 0) byValue[s].TryAdd(glyphs[i].Value, (nint)(glyphs + i));
                }
            }
            foreach (int c in codepoints)
                for (int s = 0; s < sources.Count; s++)
                    if (byValue[s].TryGetValue(c, out var g)) { picked.Add(g); break; }
            if (picked.Count == 0) return null;

            int count = picked.Count;
            var merged = (GlyphInfo*)Raylib.MemAlloc((uint)(count * sizeof(GlyphInfo)));
            for (int k = 0; k < count; k++)
            {
                var source = (GlyphInfo*)picked[k];
                merged[k] = *source;
                merged[k].Image = source->Image.Width > 0 ? Raylib.ImageCopy(source->Image) : Raylib.GenImageColor(1, 1, Color.Blank);
                if (source->Image.Width <= 0) Raylib.ImageFormat(ref merged[k].Image, PixelFormat.UncompressedGrayscale);
            }
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(merged, &recs, count, AtlasSize, padding, 0);
            var texture = Raylib.LoadTextureFromImage(atlas);
            Raylib.UnloadImage(atlas);
            Raylib.GenTextureMipmaps(ref texture);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            var font = new Font { BaseSize = AtlasSize, GlyphCount = count, GlyphPadding = padding, Texture = texture, Recs = recs, Glyphs = merged };
            var face = new Face { Font = font, Owned = true };
            for (int i = 0; i < count; i++) face.Glyphs[merged[i].Value] = i;
            return face;
        }
        finally
        {
            foreach (var g in sources) Raylib.UnloadFontData((GlyphInfo*)g, codepoints.Length);
        }
    }

    public void Dispose()
    {
        foreach (var f in _faces) if (f.Owned) Raylib.UnloadFont(f.Font);
        _faces = Array.Empty<Face>();
    }
}
