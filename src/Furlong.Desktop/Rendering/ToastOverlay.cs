using Furlong.Desktop.Fonts;
using Furlong.Engine;
using Raylib_cs;

namespace Furlong.Desktop.Rendering;

/// <summary>
/// Draws the engine's notices as small dark bars stacked above the bottom edge, newest lowest; each
/// fades out over its last half second. Sized by the UI scale like the rest of the 2D layers.
/// </summary>
public sealed class ToastOverlay(TextRenderer text)
{
    private static readonly Color Panel = new(24, 26, 34, 225);
    private static readonly Color InfoInk = new(240, 240, 235, 255);
    private static readonly Color WarningInk = new(255, 200, 110, 255);

    public void Draw(Toasts toasts, Furlong.Engine.Screen screen, float now)
    {
        var shown = toasts.Shown;
        if (shown.Count == 0) return;
        float k = screen.UiScale, size = 24 * k, pad = 12 * k, gap = 8 * k;
        float y = screen.Height - 96 * k;
        for (int i = shown.Count - 1; i >= 0; i--)
        {
            var toast = shown[i];
            float fade = Math.Clamp((toast.Until - now) / 0.5f, 0, 1);
            var extent = text.Measure(toast.Text, size);
            float w = MathF.Min(extent.X + 2 * pad, screen.Width - 2 * pad), h = extent.Y + 2 * pad;
            float x = (screen.Width - w) / 2;
            y -= h;
            Raylib.DrawRectangleRounded(new Rectangle(x, y, w, h), 0.35f, 6, Fade(Panel, fade));
            var ink = toast.Kind == ToastKind.Warning ? WarningInk : InfoInk;
            text.DrawAligned(toast.Text, new Rect(x, y, w, h), TextAnchor.MiddleCentre, size, Fade(ink, fade), bold: false, outline: false);
            y -= gap;
        }
    }

    private static Color Fade(Color c, float f) => new(c.R, c.G, c.B, (byte)(c.A * f));
}
