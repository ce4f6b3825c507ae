using System.Numerics;
using Furlong.Desktop.Fonts;
using Furlong.Engine;
using Furlong.Game.Scenes;
using Raylib_cs;

namespace Furlong.Desktop.Rendering;

/// <summary>
/// The desktop stand-in for the advertising plug-in's adverts: a banner placeholder in its corner
/// while the banner is on screen, and a full-screen interstitial placeholder with a close button
/// that also closes by itself. Both say plainly, in the game's language, that they are advert placeholders.
/// </summary>
public sealed class AdsOverlay(TextRenderer text, Furlong.Engine.Engine engine)
{
    /// <summary>The standard banner, in layout pixels (a 720-pixel-high screen).</summary>
    public static readonly Vector2 BannerSize = new(320, 50);

    private static readonly Color Stripe = new(250, 214, 92, 255);
    private static readonly Color Ink = new(40, 34, 20, 255);

    /// <summary>True while the interstitial covers the screen; the game gets no input then.</summary>
    public static bool Covers(IAds ads) => ads is PlaceholderAds { InterstitialOpen: true };

    /// <summary>The close button of the interstitial, in screen pixels.</summary>
    public static Rect CloseButton(Furlong.Engine.Screen screen)
    {
        float k = screen.UiScale, size = 64 * k, margin = 24 * k;
        return new Rect(screen.Width - size - margin, margin, size, size);
    }

    public static Rect BannerRect(Furlong.Engine.Screen screen, AdCorner corner)
    {
        float k = screen.UiScale, w = BannerSize.X * k, h = BannerSize.Y * k;
        float x = corner is AdCorner.TopLeft or AdCorner.BottomLeft ? 0 : screen.Width - w;
        float y = corner is AdCorner.TopLeft or AdCorner.TopRight ? 0 : screen.Height - h;
        return new Rect(x, y, w, h);
    }

    /// <summary>Closes the interstitial when the mouse is released on its close button.</summary>
    public static void HandleClick(IAds ads, Furlong.Engine.Screen screen, Vector2 mouse, bool released)
    {
        if (released && ads is PlaceholderAds { InterstitialOpen: true } placeholder && CloseButton(screen).Contains(mouse))
            placeholder.CloseInterstitial();
    }

    public void Draw(IAds ads, Furlong.Engine.Screen screen)
    {
        if (ads is not PlaceholderAds placeholder) return;
        float k = screen.UiScale;
        if (placeholder.Banner is { IsOnScreen: true } banner)
        {
            var r = BannerRect(screen, banner.Corner);
            Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y, r.Width, r.Height), Stripe);
            Raylib.DrawRectangleLinesEx(new Rectangle(r.X, r.Y, r.Width, r.Height), MathF.Max(1, 2 * k), Ink);
            text.DrawAligned(HostEntry.Text(engine, "ads.banner"), r, TextAnchor.MiddleCentre, 22 * k, Ink, bold: false, outline: false);
        }
        if (!placeholder.InterstitialOpen) return;

        Raylib.DrawRectangle(0, 0, screen.Width, screen.Height, new Color(20, 22, 30, 240));
        var panel = new Rect(screen.Width * 0.15f, screen.Height * 0.2f, screen.Width * 0.7f, screen.Height * 0.6f);
        Raylib.DrawRectangleRounded(new Rectangle(panel.X, panel.Y, panel.Width, panel.Height), 0.08f, 12, Stripe);
        text.DrawAligned(HostEntry.Text(engine, "ads.interstitial"), panel with { Height = panel.Height * 0.55f }, TextAnchor.MiddleCentre, 64 * k, Ink, bold: true, outline: false);
        int seconds = (int)MathF.Ceiling(placeholder.InterstitialSecondsLeft);
        text.DrawAligned(ClosesIn(seconds), panel with { Y = panel.Y + panel.Height * 0.5f, Height = panel.Height * 0.3f }, TextAnchor.MiddleCentre, 30 * k, Ink, bold: false, outline: false);

        var close = CloseButton(screen);
        Raylib.DrawCircleV(close.Centre, close.Width / 2, new Color(245, 245, 245, 255));
        IconPainter.Draw(PictureIcon.Close, close.Centre, close.Width * 0.6f, Ink);
    }

    // The string table is asked for only once an advert shows: by then the game has settled its language.
    private const int LongestCountdown = 30;
    // "closes in N s" for every N, made once per language, so a frame builds no text.
    private string[]? _closesInChinese, _closesInEnglish;

    private string ClosesIn(int seconds)
    {
        ref var texts = ref HostEntry.ChineseInForce(engine) ? ref _closesInChinese : ref _closesInEnglish;
        texts ??= Enumerable.Range(0, LongestCountdown + 1)
            .Select(s => string.Format(System.Globalization.CultureInfo.InvariantCulture, HostEntry.Text(engine, "ads.closes"), s)).ToArray();
        return texts[Math.Clamp(seconds, 0, LongestCountdown)];
    }
}
