using System.Numerics;
using Furlong.Engine;
using Raylib_cs;

namespace Furlong.Desktop.Host;

/// <summary>Draws the host stand-in's overlay, toast and native icon over the game. Reads its state, changes nothing.</summary>
public static class HostStandInView
{
    /// <summary>
    /// The fourth number is opacity out of 255: at 170 the game stays dimly visible behind an
    /// overlay.
    /// </summary>
    private static readonly Color Shade = new(0, 0, 0, 170);
    private static readonly Color PanelFill = new(24, 28, 40, 245);
    private static readonly Color VideoFill = new(10, 10, 14, 250);
    private static readonly Color Accent = new(255, 200, 70, 255);
    private static readonly Color ButtonFill = new(45, 120, 210, 255);
    private static readonly Color ToastFill = new(20, 20, 20, 220);

    public static void Draw(HostStandIn standIn, Font font, int screenWidth, int screenHeight)
    {
        // Pixels per layout unit, from the height alone, so a wider window gains room but not
        // larger text.
        float k = screenHeight / Screen.LayoutHeight;
        if (standIn.Overlay is { } overlay) DrawOverlay(overlay, font, screenWidth, screenHeight, k);
        if (standIn.NativeIconShown) DrawNativeIcon(font, standIn.IconLabel, screenWidth, k);
        if (standIn.Toast is { } toast) DrawToast(toast, font, screenWidth, screenHeight, k);
    }

    private static void DrawOverlay(StandInOverlay overlay, Font font, int width, int height, float k)
    {
        Raylib.DrawRectangle(0, 0, width, height, Shade);
        // Not multiplied by k: the panel and button bounds must already be in screen pixels, the
        // space in which clicks are tested.
        var panel = ToRectangle(overlay.Panel);
        bool video = overlay.Kind == StandInOverlayKind.Video;
        Raylib.DrawRectangleRounded(panel, 0.06f, 8, video ? VideoFill : PanelFill);
        Raylib.DrawRectangleRoundedLinesEx(panel, 0.06f, 8, 2 * k, Accent);
        // A video's title sits below its close button in the top corner.
        DrawCentred(font, overlay.Title, new Vector2(panel.X + panel.Width / 2, panel.Y + (video ? 100 : 60) * k), 34 * k, Accent);
        if (video)
        {
            // A stand-in for the advert itself: a play symbol that fills up as the video runs.
            var centre = new Vector2(panel.X + panel.Width / 2, panel.Y + panel.Height * 0.48f);
            float r = 48 * k;
            Raylib.DrawCircleV(centre, r, new Color(60, 60, 70, 255));
            // Raylib needs the corners counter-clockwise (top left, bottom left, right); in the
            // other order the triangle is culled.
            Raylib.DrawTriangle(centre + new Vector2(-r * 0.35f, -r * 0.5f), centre + new Vector2(-r * 0.35f, r * 0.5f), centre + new Vector2(r * 0.55f, 0), Color.White);
        }
        // A video's text starts lower to clear the play symbol, which is centred at 0.48 of the
        // panel height.
        float y = panel.Y + (video ? panel.Height * 0.68f : 120 * k);
        foreach (var line in overlay.BodyLines)
        {
            DrawCentred(font, line, new Vector2(panel.X + panel.Width / 2, y), 24 * k, Color.RayWhite);
            y += 34 * k;
        }
        foreach (var button in overlay.Buttons)
        {
            var r = ToRectangle(button.Bounds);
            Raylib.DrawRectangleRounded(r, 0.4f, 8, ButtonFill);
            DrawCentred(font, button.Label, new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2), 24 * k, Color.White);
        }
    }

    private static void DrawNativeIcon(Font font, string label, int width, float k)
    {
        var r = new Rectangle(width - 96 * k, 120 * k, 72 * k, 72 * k);
        Raylib.DrawRectangleRounded(r, 0.3f, 8, Accent);
        DrawCentred(font, label, new Vector2(r.X + r.Width / 2, r.Y + r.Height + 14 * k), 16 * k, Color.White);
    }

    private static void DrawToast(StandInToast toast, Font font, int width, int height, float k)
    {
        float size = 24 * k;
        var measure = Raylib.MeasureTextEx(font, toast.Text, size, 1);
        // The box is 20 units wider than the text on each side: at k = 1, a 200-pixel text in a
        // 1280-pixel window gets a box from 520 to 760, with text at 540.
        var r = new Rectangle((width - measure.X) / 2 - 20 * k, height - 120 * k, measure.X + 40 * k, measure.Y + 20 * k);
        // Only the box fades, over the last half second: 0.25 s left gives 0.5. The text stays
        // solid.
        var fill = toast.SecondsLeft < 0.5f ? Raylib.Fade(ToastFill, toast.SecondsLeft / 0.5f) : ToastFill;
        Raylib.DrawRectangleRounded(r, 0.5f, 8, fill);
        Raylib.DrawTextEx(font, toast.Text, new Vector2(r.X + 20 * k, r.Y + 10 * k), size, 1, Color.White);
    }

    private static void DrawCentred(Font font, string text, Vector2 centre, float size, Color colour)
    {
        // Size and spacing must match the draw call below, or the text drifts off centre.
        var m = Raylib.MeasureTextEx(font, text, size, 1);
        Raylib.DrawTextEx(font, text, centre - m / 2, size, 1, colour);
    }

    private static Rectangle ToRectangle(Rect r) => new(r.X, r.Y, r.Width, r.Height);
}
