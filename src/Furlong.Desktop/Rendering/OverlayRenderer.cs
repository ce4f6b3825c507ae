using Furlong.Desktop.Fonts;
using Furlong.Engine;
using Raylib_cs;

namespace Furlong.Desktop.Rendering;

/// <summary>
/// The 2D layers over the 3D scene, in order: screen pictures and texts (by their object's world z,
/// then creation), canvas images and texts (creation order), then the GUI draw list with its styles.
/// The pictures and texts of all three (the race's HUD, the menus' panels and labels) are drawn
/// from sprites once they hold still, when <c>sprites</c> is on (see <see cref="HudSprites"/>).
/// </summary>
public sealed class OverlayRenderer(TextRenderer text, PictureDrawer pictures, bool sprites = true)
{
    private ScreenElement[] _sorted = new ScreenElement[64];
    private float[] _depth = new float[64];

    private float _textScale = 1f;
    private readonly HudSprites _sprites = new(text, pictures, sprites);

    /// <param name="textScale">How much larger the player wants text (1 normal); text grows only as far as its box has room.</param>
    public void Draw(Furlong.Engine.Engine engine, float textScale = 1f)
    {
        _textScale = textScale;
        float scale = engine.Screen.UiScale;
        _sprites.BeginFrame();
        DrawScreenElements(engine, scale);
        DrawCanvas(engine, scale);
        DrawGui(engine, scale);
        _sprites.EndFrame();
        DrawFocus(engine, scale);
    }

    private void DrawScreenElements(Furlong.Engine.Engine engine, float scale)
    {
        var elements = engine.ScreenElements;
        if (_sorted.Length < elements.Count)
        {
            _sorted = new ScreenElement[elements.Count * 2];
            _depth = new float[elements.Count * 2];
        }
        int n = 0;
        for (int i = 0; i < elements.Count; i++)
        {
            var e = elements[i];
            if (!e.IsShown) continue;
            // Insertion keeps creation order among equal depths.
            float z = e.Transform.Position.Z;
            int at = n++;
            while (at > 0 && _depth[at - 1] > z)
            {
                _sorted[at] = _sorted[at - 1];
                _depth[at] = _depth[at - 1];
                at--;
            }
            _sorted[at] = e;
            _depth[at] = z;
        }
        for (int i = 0; i < n; i++)
        {
            switch (_sorted[i])
            {
                case ScreenPicture p when p.Picture is not null:
                    _sprites.DrawPicture(p.Picture, p.ScreenRect, p.Colour);
                    break;
                case ScreenText t when t.Text.Length > 0:
                    float size = t.FontSize * scale * MathF.Abs(t.Transform.LossyScale.Y == 0 ? 1 : t.Transform.LossyScale.Y);
                    var textBox = t.ScreenRect;
                    _sprites.DrawText(t.Text, textBox, t.Alignment, Grown(t.Text, size, textBox), SceneRenderer.ToColor(t.Colour), t.Bold, t.Shadow);
                    break;
            }
            _sorted[i] = null!;
        }
    }

    private void DrawCanvas(Furlong.Engine.Engine engine, float scale)
    {
        var elements = engine.UiElements;
        for (int i = 0; i < elements.Count; i++)
        {
            var e = elements[i];
            if (!e.IsShown) continue;
            switch (e)
            {
                case UiImage image when image.Shown is { } picture:
                    _sprites.DrawPicture(picture, image.ScreenRect, image.Colour);
                    break;
                case UiText t when t.Text.Length > 0:
                    float size = t.FontSize * scale * MathF.Abs(t.Transform.LossyScale.Y == 0 ? 1 : t.Transform.LossyScale.Y);
                    var box = t.ScreenRect;
                    size = Grown(t.Text, size, box);
                    // A canvas text stays inside its box: a line too long for it (a translation
                    // longer than the original) is drawn smaller rather than over its neighbours.
                    float wide = text.Measure(t.Text, size).X;
                    if (wide > box.Width && box.Width > 0) size *= box.Width / wide;
                    _sprites.DrawText(t.Text, box, t.Alignment, size, SceneRenderer.ToColor(t.Colour), t.Bold, outline: false);
                    break;
            }
        }
    }

    /// <summary>
    /// The size a text is drawn at with large text: grown by the player's text scale, but never past
    /// its box, so every layout holds; never smaller than the size it was laid out for.
    /// </summary>
    private float Grown(string s, float size, Rect box)
    {
        if (_textScale <= 1f) return size;
        float grown = size * _textScale;
        var extent = text.Measure(s, grown);
        float fit = 1f;
        if (extent.X > box.Width && extent.X > 0) fit = box.Width / extent.X;
        // A one-line text may reach the box's height; a text of several lines keeps its line spacing.
        if (extent.Y > box.Height * 1.05f && extent.Y > 0) fit = MathF.Min(fit, box.Height * 1.05f / extent.Y);
        return MathF.Max(size, grown * fit);
    }

    /// <summary>A white frame round the button the keyboard or pad would press, over everything else.</summary>
    private static void DrawFocus(Furlong.Engine.Engine engine, float scale)
    {
        if (!engine.Focus.Visible || engine.Focus.Focused is not { } r) return;
        // White over a dark rim, so it stands out from the buttons' own gold borders on any backdrop.
        float pad = 6 * scale, thick = MathF.Max(3, 5 * scale);
        var frame = new Rectangle(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
        var rim = new Rectangle(frame.X - thick, frame.Y - thick, frame.Width + 2 * thick, frame.Height + 2 * thick);
        Raylib.DrawRectangleLinesEx(rim, thick, new Color(10, 16, 14, 255));
        Raylib.DrawRectangleLinesEx(frame, thick, new Color(255, 255, 255, 255));
    }

    private void DrawGui(Furlong.Engine.Engine engine, float scale)
    {
        var list = engine.Gui.DrawList;
        for (int i = 0; i < list.Count; i++)
        {
            var entry = list[i];
            var style = entry.Style;
            var rect = entry.Rect;
            if (style.BackgroundColour.A > 0)
            {
                _sprites.Plain();
                Raylib.DrawRectangleRec(new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), SceneRenderer.ToColor(style.BackgroundColour));
            }
            if (style.Background is { } background) _sprites.DrawPicture(background, rect, Colour.White);
            if (entry.Text.Length > 0)
            {
                bool button = entry.Kind == GuiEntryKind.Button;
                // Buttons centre their text unless the style says otherwise, as immediate-mode buttons do.
                var alignment = button && style.Alignment == TextAnchor.UpperLeft ? TextAnchor.MiddleCentre : style.Alignment;
                _sprites.DrawText(entry.Text, rect, alignment, Grown(entry.Text, style.FontSize * scale, rect), SceneRenderer.ToColor(style.TextColour), style.Bold, outline: style.Background is null && style.BackgroundColour.A <= 0);
            }
        }
    }
}
