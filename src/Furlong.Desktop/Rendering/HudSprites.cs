using System.Numerics;
using Furlong.Desktop.Fonts;
using Furlong.Engine;
using Raylib_cs;

namespace Furlong.Desktop.Rendering;

/// <summary>
/// The HUD's pictures and texts kept as ready-made sprites in one atlas texture, so a piece that
/// stays the same costs one textured quad a frame instead of its rounded panel, border, icon shapes
/// and glyphs (an outlined text draws each glyph five times). The software rasteriser pays for every
/// triangle and every blended pixel of those, and the race screen redraws the same ones each frame.
/// A sprite is painted once, composed with its alpha kept apart from its colour, and drawn back with
/// premultiplied blending, which gives the picture the long way gives, to a step of rounding.
/// Only where the window is drawn without multisampling (the software rasteriser): a render texture
/// has none, so on a graphics card the sprites' edges would come out rougher than the screen's own,
/// and there drawing the long way costs next to nothing. With <paramref name="enabled"/> false every
/// piece is drawn the long way.
/// </summary>
public sealed class HudSprites(TextRenderer text, PictureDrawer pictures, bool enabled = true) : IDisposable
{
    private const int AtlasSize = 2048;
    // Room round a sprite for an edge falling on the next pixel.
    private const int Margin = 2;

    /// <summary>
    /// What makes two sprites the same: a text's size and style, or a picture's size, tint and the
    /// fraction of a pixel it stands at (its edges fall on other pixels at another fraction, so the
    /// minimap's dots, one picture, each have their own; a dot that moves is drawn the long way).
    /// The text's colour is packed into one number: the native colour type has no equality of its
    /// own, and comparing it the general way would allocate on every look.
    /// </summary>
    private readonly record struct Key(string? Text, Picture? Picture, float Width, float Height, Vector2 Fraction, Colour Tint, uint Colour, bool Bold, bool Outline)
    {
        public Color TextColour => new((byte)(Colour >> 24), (byte)(Colour >> 16), (byte)(Colour >> 8), (byte)Colour);

        public static uint Pack(Color c) => (uint)c.R << 24 | (uint)c.G << 16 | (uint)c.B << 8 | c.A;
    }

    private readonly record struct Pending(Key Key, SpriteCell Cell);

    private readonly SpriteShelves<Key> _shelves = new(AtlasSize, AtlasSize);
    private readonly List<Pending> _pending = new(256);
    private RenderTexture2D _atlas;
    private bool _ready, _premultiplied;
    private int _textGeneration = -1;

    /// <summary>A picture in a screen rectangle, from its sprite when it has one.</summary>
    public void DrawPicture(Picture picture, Rect rect, Colour tint)
    {
        if (rect.Width < 1 || rect.Height < 1 || tint.A <= 0) return;
        if (!enabled)
        {
            pictures.Draw(picture, rect, tint);
            return;
        }
        var corner = new Vector2(MathF.Floor(rect.X), MathF.Floor(rect.Y));
        var fraction = new Vector2(rect.X, rect.Y) - corner;
        var key = new Key(null, picture, rect.Width, rect.Height, fraction, tint, default, false, false);
        CheckTextGeneration();
        if (_shelves.TryHit(key, out var cell))
        {
            DrawCell(cell, corner - new Vector2(cell.OffsetX - fraction.X, cell.OffsetY - fraction.Y));
            return;
        }
        // The border is drawn centred on a line half its width inside the edge, and its outer half
        // comes out past the rectangle by up to half its width again.
        float reach = Margin + MathF.Ceiling(picture.BorderWidth * MathF.Min(rect.Width, rect.Height) / 2);
        float x = reach + fraction.X, y = reach + fraction.Y;
        int w = (int)MathF.Ceiling(x + rect.Width + reach), h = (int)MathF.Ceiling(y + rect.Height + reach);
        if (_shelves.Look(key, w, h, x, y, out cell) == SpriteAnswer.Paint) _pending.Add(new Pending(key, cell));
        Plain();
        pictures.Draw(picture, rect, tint);
    }

    /// <summary>A text aligned in a screen rectangle, as <see cref="TextRenderer.DrawAligned"/> draws it, from its sprite when it has one.</summary>
    public void DrawText(string s, Rect rect, TextAnchor alignment, float size, Color colour, bool bold, bool outline)
    {
        if (s.Length == 0 || size <= 0.5f || colour.A == 0) return;
        if (!enabled)
        {
            text.DrawAligned(s, rect, alignment, size, colour, bold, outline);
            return;
        }
        var at = text.Place(s, rect, alignment, size);
        var key = new Key(s, null, size, 0, default, default, Key.Pack(colour), bold, outline);
        var answer = SpriteAnswer.Hit;
        CheckTextGeneration();
        if (!_shelves.TryHit(key, out var cell))
        {
            // The cell reaches one pixel past every glyph quad, on whole pixels from the text's corner.
            var reach = text.Reach(s, size, bold, outline);
            float left = MathF.Floor(reach.X) - 1, top = MathF.Floor(reach.Y) - 1;
            int w = (int)(MathF.Ceiling(reach.X + reach.Width) + 1 - left), h = (int)(MathF.Ceiling(reach.Y + reach.Height) + 1 - top);
            answer = reach.Width > 0 ? _shelves.Look(key, w, h, -left, -top, out cell) : SpriteAnswer.DrawDirect;
        }
        switch (answer)
        {
            case SpriteAnswer.Hit:
                DrawCell(cell, at - new Vector2(cell.OffsetX, cell.OffsetY));
                return;
            case SpriteAnswer.Paint:
                _pending.Add(new Pending(key, cell));
                break;
        }
        Plain();
        text.DrawAt(s, at, size, colour, bold, outline);
    }

    private void CheckTextGeneration()
    {
        if (text.Generation == _textGeneration) return;
        // The font's atlases were rebuilt: a text, or a picture's label, may now show a character it
        // showed as '?' before.
        _textGeneration = text.Generation;
        _shelves.Clear();
    }

    /// <summary>
    /// Before the HUD is drawn: paints the sprites that earned a cell last frame, in one visit to the
    /// atlas, before anything this frame draws from it, so the atlas is never written while drawing
    /// still waiting in the rasteriser reads it.
    /// </summary>
    public void BeginFrame()
    {
        if (_pending.Count > 0) PaintPending();
    }

    /// <summary>After the HUD is drawn: plain blending again; the cells given out this frame are painted before the next one draws.</summary>
    public void EndFrame()
    {
        Plain();
        _shelves.EndFrame();
    }

    private void PaintPending()
    {
        if (!_ready) Create();
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(_atlas);
        // Each cell emptied first: the atlas may have started over and hold an old sprite there.
        Rlgl.DisableColorBlend();
        foreach (var p in _pending)
            Raylib.DrawRectangle(p.Cell.X, p.Cell.Y, p.Cell.Width, p.Cell.Height, new Color(0, 0, 0, 0));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        // Colour blended as on the screen, coverage added up on its own: the cell holds the colour
        // already multiplied by its coverage, which is what premultiplied blending puts back.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        foreach (var p in _pending)
        {
            var key = p.Key;
            if (key.Picture is { } picture)
            {
                var rect = new Rect(p.Cell.X + p.Cell.OffsetX, p.Cell.Y + p.Cell.OffsetY, key.Width, key.Height);
                pictures.Draw(picture, rect, key.Tint);
            }
            else if (key.Text is { } s)
            {
                text.DrawAt(s, new Vector2(p.Cell.X + p.Cell.OffsetX, p.Cell.Y + p.Cell.OffsetY), key.Width, key.TextColour, key.Bold, key.Outline);
            }
        }
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        _pending.Clear();
    }

    private void Create()
    {
        _atlas = Raylib.LoadRenderTexture(AtlasSize, AtlasSize);
        Raylib.SetTextureFilter(_atlas.Texture, TextureFilter.Point);
        Raylib.BeginTextureMode(_atlas);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Raylib.EndTextureMode();
        _ready = true;
    }

    private void DrawCell(in SpriteCell cell, Vector2 at)
    {
        if (!_premultiplied)
        {
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            _premultiplied = true;
        }
        // Render textures stand upside down: the source runs up from the cell's bottom row.
        var source = new Rectangle(cell.X, AtlasSize - cell.Y - cell.Height, cell.Width, -cell.Height);
        Raylib.DrawTexturePro(_atlas.Texture, source, new Rectangle(at.X, at.Y, cell.Width, cell.Height), Vector2.Zero, 0, new Color(255, 255, 255, 255));
    }

    /// <summary>Back to plain blending, for whatever is drawn the long way: call before drawing anything else.</summary>
    public void Plain()
    {
        if (!_premultiplied) return;
        Raylib.EndBlendMode();
        _premultiplied = false;
    }

    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    public void Dispose()
    {
        if (_ready) Raylib.UnloadRenderTexture(_atlas);
        _ready = false;
    }
}
