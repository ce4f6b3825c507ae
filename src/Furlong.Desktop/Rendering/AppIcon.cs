using System.Numerics;

namespace Furlong.Desktop.Rendering;

/// <summary>
/// The game's own icon (window, task bar, menu entry): the horse's head of the button icons, light on
/// a turf-green rounded square. Drawn on the CPU so it needs no window: the packaging step writes it
/// to a PNG with <c>--write-icon</c>, the window hands the same pixels to the title bar.
/// </summary>
public static class AppIcon
{
    public const int DefaultSize = 256;

    public static readonly (byte R, byte G, byte B) Turf = (46, 125, 50);
    public static readonly (byte R, byte G, byte B) Rail = (236, 200, 92);
    public static readonly (byte R, byte G, byte B) Coat = (252, 248, 240);

    private const float Corner = 0.2f;
    private const float RailWidth = 0.045f;
    private const int Samples = 4; // per side of a pixel, for smooth edges

    /// <summary>The icon's pixels, <paramref name="size"/> square, 4 bytes (R, G, B, A) each, rows top down.</summary>
    public static byte[] Pixels(int size = DefaultSize)
    {
        if (size < 16 || size > 1024) throw new ArgumentOutOfRangeException(nameof(size), size, "an icon is 16 to 1024 pixels");
        var shapes = HorseShapes();
        var rgba = new byte[size * size * 4];
        float step = 1f / (size * Samples);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (int sy = 0; sy < Samples; sy++)
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        var p = new Vector2((x * Samples + sx + 0.5f) * step, (y * Samples + sy + 0.5f) * step);
                        if (!InRoundedSquare(p, 0)) continue;
                        var c = InsideAny(shapes, p) ? Coat : InRoundedSquare(p, RailWidth) ? Turf : Rail;
                        r += c.R; g += c.G; b += c.B; a += 255;
                    }
                const float n = Samples * Samples;
                int i = (y * size + x) * 4;
                // Colours are averaged over the covered samples only, so edges fade out rather than darken.
                float covered = a / 255f;
                if (covered > 0) { rgba[i] = (byte)(r / covered); rgba[i + 1] = (byte)(g / covered); rgba[i + 2] = (byte)(b / covered); }
                rgba[i + 3] = (byte)MathF.Round(a / n);
            }
        return rgba;
    }

    /// <summary>The icon as PNG file bytes.</summary>
    public static byte[] Png(int size = DefaultSize) => PngWriter.Encode(size, size, Pixels(size));

    /// <summary>The horse's shapes placed on the 0..1 square: shrunk a little so the rail stays clear.</summary>
    private static List<Vector2[]> HorseShapes()
    {
        const float scale = 0.78f;
        var offset = new Vector2(0.5f - 0.58f * scale, 0.5f - 0.47f * scale);
        return IconPainter.HorseHead.Select(part =>
        {
            var points = new Vector2[part.Length / 2];
            for (int k = 0; k < points.Length; k++) points[k] = offset + new Vector2(part[2 * k], part[2 * k + 1]) * scale;
            return points;
        }).ToList();
    }

    private static bool InRoundedSquare(Vector2 p, float inset)
    {
        float lo = inset, hi = 1 - inset, radius = Corner - inset;
        if (p.X < lo || p.X > hi || p.Y < lo || p.Y > hi) return false;
        float cx = Math.Clamp(p.X, lo + radius, hi - radius);
        float cy = Math.Clamp(p.Y, lo + radius, hi - radius);
        return Vector2.DistanceSquared(p, new Vector2(cx, cy)) <= radius * radius;
    }

    private static bool InsideAny(List<Vector2[]> shapes, Vector2 p)
    {
        foreach (var shape in shapes)
            if (InsideConvex(shape, p)) return true;
        return false;
    }

    /// <summary>Inside a convex polygon given in either winding order.</summary>
    private static bool InsideConvex(Vector2[] shape, Vector2 p)
    {
        int sign = 0;
        for (int k = 0; k < shape.Length; k++)
        {
            var a = shape[k];
            var b = shape[(k + 1) % shape.Length];
            float cross = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
            if (cross == 0) continue;
            int s = cross > 0 ? 1 : -1;
            if (sign == 0) sign = s;
            else if (s != sign) return false;
        }
        return true;
    }
}
