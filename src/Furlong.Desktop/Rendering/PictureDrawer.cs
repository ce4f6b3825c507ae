using System.Numerics;
using Furlong.Desktop.Fonts;
using Furlong.Engine;
using Raylib_cs;

namespace Furlong.Desktop.Rendering;

/// <summary>
/// Draws a generated <see cref="Picture"/> into a rectangle: a rounded panel with its border, then its
/// icon and label, all from shapes and the font, so it is sharp at whatever size the element has.
/// </summary>
public sealed class PictureDrawer(TextRenderer text)
{
    public void Draw(Picture picture, Rect rect, Colour tint)
    {
        if (rect.Width < 1 || rect.Height < 1 || tint.A <= 0) return;
        float shorter = MathF.Min(rect.Width, rect.Height);
        var r = new Rectangle(rect.X, rect.Y, rect.Width, rect.Height);
        // The native roundness is the corner radius over half the shorter side.
        float roundness = Math.Clamp(picture.CornerRadius * 2, 0, 1);
        int segments = Math.Clamp((int)(picture.CornerRadius * shorter / 2), 6, 32);

        var fill = Multiply(picture.Fill, tint);
        if (fill.A > 0)
        {
            if (roundness > 0) Raylib.DrawRectangleRounded(r, roundness, segments, SceneRenderer.ToColor(fill));
            else Raylib.DrawRectangleRec(r, SceneRenderer.ToColor(fill));
        }
        float border = picture.BorderWidth * shorter;
        var borderColour = Multiply(picture.Border, tint);
        if (border >= 0.5f && borderColour.A > 0)
        {
            var inner = new Rectangle(r.X + border / 2, r.Y + border / 2, r.Width - border, r.Height - border);
            Raylib.DrawRectangleRoundedLinesEx(inner, roundness, segments, border, SceneRenderer.ToColor(borderColour));
        }

        bool hasLabel = !string.IsNullOrEmpty(picture.Label);
        bool hasIcon = picture.Icon != PictureIcon.None;
        float pad = MathF.Max(border, shorter * 0.08f);
        var content = new Rect(rect.X + pad, rect.Y + pad, rect.Width - 2 * pad, rect.Height - 2 * pad);
        if (content.Width <= 1 || content.Height <= 1) return;

        if (hasIcon)
        {
            float iconBox = hasLabel ? MathF.Min(content.Width, content.Height * 0.62f) : MathF.Min(content.Width, content.Height);
            var centre = hasLabel
                ? new Vector2(content.X + content.Width / 2, content.Y + iconBox / 2)
                : content.Centre;
            IconPainter.Draw(picture.Icon, centre, iconBox, SceneRenderer.ToColor(Multiply(picture.IconColour, tint)));
            if (hasLabel) content = content with { Y = content.Y + iconBox, Height = content.Height - iconBox };
        }
        if (hasLabel)
        {
            // Round panels are narrower away from their middle: keep the label inside the curve.
            float narrowing = hasIcon ? 0.3f * Math.Clamp(picture.CornerRadius * 2, 0, 1) : 0.12f * Math.Clamp(picture.CornerRadius * 2, 0, 1);
            var area = content with { X = content.X + content.Width * narrowing / 2, Width = content.Width * (1 - narrowing) };
            DrawLabel(picture.Label!, area, Multiply(picture.LabelColour, tint), hasIcon);
        }
    }

    private void DrawLabel(string label, Rect area, Colour colour, bool underIcon)
    {
        // As large as fits: most of the height for a bare label, less under an icon; never wider than the panel.
        float size = MathF.Min(area.Height * (underIcon ? 0.9f : 0.5f), 200);
        var extent = text.Measure(label, size);
        float fit = 1;
        if (extent.X > area.Width) fit = area.Width / extent.X;
        if (extent.Y * fit > area.Height) fit = area.Height / extent.Y;
        size *= fit;
        text.DrawAligned(label, area, TextAnchor.MiddleCentre, size, SceneRenderer.ToColor(colour), bold: false, outline: false);
    }

    public static Colour Multiply(Colour a, Colour b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}
