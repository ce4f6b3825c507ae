/*
 * Turns an icon name into raylib draw calls in one pass, keeping nothing between calls. Draw
 * builds a Pen that holds the icon's top-left corner, size and colour, then a switch picks the
 * shapes, and the Pen scales grid coordinates to pixels as it issues them. Later shapes cover
 * earlier ones, so the order of calls within a case is part of the picture. Because the calls go
 * straight to raylib, Draw must run while a raylib drawing target is active.
 */
using System.Numerics;
using Furlong.Engine;
using Raylib_cs;

namespace Furlong.Desktop.Rendering;

/// <summary>
/// Draws each <see cref="PictureIcon"/> from lines, triangles and circles inside a square box, so
/// icons are sharp at any size. Shapes are laid out on a 0..1 grid, y growing downwards.
/// </summary>
public static class IconPainter
{
    public static void Draw(PictureIcon icon, Vector2 centre, float size, Color c)
    {
        // Below two pixels there is no room for a shape, and this also stops zero and negative
        // sizes before they reach the scaling.
        if (icon == PictureIcon.None || size < 2) return;
        // The caller gives the centre but the grid starts at the top left, so half the size comes
        // off both axes: centre (120, 120) with size 40 gives origin (100, 100).
        var p = new Pen(centre - new Vector2(size / 2), size, c);
        // There is no default case, so a value without a case draws nothing and raises no error.
        switch (icon)
        {
            case PictureIcon.Pause: p.Box(0.25f, 0.2f, 0.17f, 0.6f); p.Box(0.58f, 0.2f, 0.17f, 0.6f); break;
            case PictureIcon.Play: p.Tri(0.3f, 0.18f, 0.3f, 0.82f, 0.82f, 0.5f); break;
            case PictureIcon.Restart:
                // The ring runs 290 degrees clockwise from 40 to 330 and stops near (0.76, 0.37),
                // which lies inside the arrowhead drawn next. Moving either one alone detaches the
                // head from the ring.
                p.Arc(0.5f, 0.52f, 0.3f, 0.09f, 40, 330);
                p.Tri(0.72f, 0.12f, 0.88f, 0.42f, 0.58f, 0.4f);
                break;
            case PictureIcon.Home:
                p.Tri(0.5f, 0.12f, 0.1f, 0.5f, 0.9f, 0.5f);
                p.Box(0.22f, 0.48f, 0.56f, 0.38f);
                // The door's bottom edge, 0.62 + 0.24, meets the wall's at 0.48 + 0.38, both 0.86.
                p.Box(0.43f, 0.62f, 0.14f, 0.24f, p.Hole);
                break;
            case PictureIcon.Camera:
                p.RoundBox(0.1f, 0.3f, 0.8f, 0.52f, 0.25f);
                p.Box(0.34f, 0.2f, 0.3f, 0.14f);
                // The dark disc goes over the body and the smaller disc over that, which leaves a
                // dark ring of width 0.07. In another order the ring would be lost.
                p.Circle(0.5f, 0.56f, 0.17f, p.Hole);
                p.Circle(0.5f, 0.56f, 0.1f);
                break;
            case PictureIcon.Heart:
                p.Circle(0.33f, 0.38f, 0.19f);
                p.Circle(0.67f, 0.38f, 0.19f);
                p.Tri(0.15f, 0.46f, 0.85f, 0.46f, 0.5f, 0.86f);
                break;
            case PictureIcon.Lock:
                // With y growing downwards, 180 to 360 degrees is the upper half of the ring. Its
                // ends span x 0.26 to 0.34 and 0.66 to 0.74, exactly the two boxes below, which
                // carry the shackle down into the body.
                p.Arc(0.5f, 0.42f, 0.2f, 0.08f, 180, 360);
                p.Box(0.26f, 0.4f, 0.08f, 0.1f); p.Box(0.66f, 0.4f, 0.08f, 0.1f);
                p.RoundBox(0.2f, 0.46f, 0.6f, 0.42f, 0.2f);
                p.Circle(0.5f, 0.64f, 0.06f, p.Hole);
                break;
            case PictureIcon.Video:
                p.RoundBox(0.08f, 0.28f, 0.58f, 0.44f, 0.2f);
                p.Tri(0.66f, 0.5f, 0.92f, 0.28f, 0.92f, 0.72f);
                break;
            case PictureIcon.Star: p.Star(0.5f, 0.53f, 0.42f, 0.18f); break;
            // The shaft ends at 0.35, inside the head that spans 0.12 to 0.45, so its round cap is
            // hidden. The other arrows follow the same plan.
            case PictureIcon.ArrowLeft: p.Line(0.82f, 0.5f, 0.35f, 0.5f, 0.14f); p.Tri(0.12f, 0.5f, 0.45f, 0.2f, 0.45f, 0.8f); break;
            case PictureIcon.ArrowRight: p.Line(0.18f, 0.5f, 0.65f, 0.5f, 0.14f); p.Tri(0.88f, 0.5f, 0.55f, 0.2f, 0.55f, 0.8f); break;
            case PictureIcon.ArrowUp: p.Line(0.5f, 0.82f, 0.5f, 0.35f, 0.14f); p.Tri(0.5f, 0.12f, 0.2f, 0.45f, 0.8f, 0.45f); break;
            case PictureIcon.SoundOn:
                Speaker(p);
                p.Arc(0.5f, 0.5f, 0.18f, 0.06f, -50, 50);
                p.Arc(0.5f, 0.5f, 0.32f, 0.06f, -50, 50);
                break;
            case PictureIcon.SoundOff:
                Speaker(p);
                p.Line(0.62f, 0.36f, 0.9f, 0.64f, 0.08f); p.Line(0.62f, 0.64f, 0.9f, 0.36f, 0.08f);
                break;
            case PictureIcon.MusicOn: Note(p); break;
            case PictureIcon.MusicOff: Note(p); p.Line(0.15f, 0.15f, 0.85f, 0.85f, 0.09f); break;
            case PictureIcon.Close: p.Line(0.22f, 0.22f, 0.78f, 0.78f, 0.14f); p.Line(0.22f, 0.78f, 0.78f, 0.22f, 0.14f); break;
            case PictureIcon.Flag:
                p.Box(0.2f, 0.12f, 0.08f, 0.78f);
                p.Tri(0.28f, 0.14f, 0.28f, 0.52f, 0.84f, 0.33f);
                break;
            case PictureIcon.Back:
                p.Line(0.66f, 0.18f, 0.32f, 0.5f, 0.14f); p.Line(0.32f, 0.5f, 0.66f, 0.82f, 0.14f);
                p.Circle(0.32f, 0.5f, 0.07f);
                break;
            case PictureIcon.Jump:
                p.Box(0.12f, 0.8f, 0.76f, 0.08f);
                // The arc passes over the top and ends near (0.73, 0.53), inside the arrowhead.
                p.Arc(0.5f, 0.72f, 0.3f, 0.09f, 190, 320);
                p.Tri(0.86f, 0.6f, 0.62f, 0.48f, 0.82f, 0.34f);
                break;
            case PictureIcon.Run:
                p.Tri(0.14f, 0.2f, 0.14f, 0.8f, 0.5f, 0.5f);
                p.Tri(0.5f, 0.2f, 0.5f, 0.8f, 0.86f, 0.5f);
                break;
            case PictureIcon.Horse:
                // Six numbers make a triangle. The other branch reads indices 0 to 7, so a part
                // with fewer than eight numbers there would throw.
                foreach (var part in HorseHead)
                    if (part.Length == 6) p.Tri(part[0], part[1], part[2], part[3], part[4], part[5]);
                    else p.Quad(part[0], part[1], part[2], part[3], part[4], part[5], part[6], part[7]);
                break;
            case PictureIcon.Gift:
                p.Box(0.16f, 0.4f, 0.68f, 0.48f);
                p.Box(0.1f, 0.28f, 0.8f, 0.14f);
                // The ribbon comes after box and lid because it must cross both, from y 0.28 to
                // 0.88.
                p.Box(0.45f, 0.28f, 0.1f, 0.6f, p.Hole);
                p.Circle(0.38f, 0.2f, 0.09f); p.Circle(0.62f, 0.2f, 0.09f);
                break;
            case PictureIcon.Cart:
                p.Quad(0.18f, 0.3f, 0.88f, 0.3f, 0.78f, 0.62f, 0.26f, 0.62f);
                p.Line(0.06f, 0.18f, 0.2f, 0.18f, 0.07f); p.Line(0.2f, 0.18f, 0.3f, 0.66f, 0.07f);
                p.Circle(0.34f, 0.8f, 0.08f); p.Circle(0.72f, 0.8f, 0.08f);
                break;
            case PictureIcon.Globe:
                p.Arc(0.5f, 0.5f, 0.36f, 0.07f, 0, 360);
                p.Line(0.14f, 0.5f, 0.86f, 0.5f, 0.06f);
                p.Line(0.5f, 0.14f, 0.5f, 0.86f, 0.06f);
                p.Arc(0.5f, 0.5f, 0.2f, 0.06f, 0, 360);
                break;
            case PictureIcon.Shield:
                p.Quad(0.18f, 0.18f, 0.82f, 0.18f, 0.8f, 0.5f, 0.2f, 0.5f);
                p.Tri(0.2f, 0.5f, 0.8f, 0.5f, 0.5f, 0.9f);
                p.Tri(0.18f, 0.18f, 0.5f, 0.08f, 0.82f, 0.18f);
                break;
            case PictureIcon.Exit:
                p.Box(0.14f, 0.14f, 0.08f, 0.72f); p.Box(0.14f, 0.14f, 0.4f, 0.08f); p.Box(0.14f, 0.78f, 0.4f, 0.08f);
                p.Line(0.38f, 0.5f, 0.72f, 0.5f, 0.12f);
                p.Tri(0.9f, 0.5f, 0.66f, 0.3f, 0.66f, 0.7f);
                break;
        }
    }

    /// <summary>
    /// The horse's head and neck as convex shapes (x, y pairs on the 0..1 grid): the button icon and
    /// the game's own window icon (<see cref="AppIcon"/>) are drawn from these.
    /// </summary>
    public static readonly float[][] HorseHead =
    {
        new[] { 0.3f, 0.88f, 0.36f, 0.45f, 0.58f, 0.4f, 0.66f, 0.88f },
        new[] { 0.4f, 0.5f, 0.5f, 0.18f, 0.64f, 0.14f, 0.62f, 0.45f },
        new[] { 0.5f, 0.18f, 0.64f, 0.14f, 0.86f, 0.44f, 0.76f, 0.5f },
        new[] { 0.5f, 0.2f, 0.54f, 0.06f, 0.6f, 0.16f },
        new[] { 0.36f, 0.3f, 0.5f, 0.16f, 0.44f, 0.5f, 0.3f, 0.62f },
    };

    /// <summary>
    /// Box and cone overlap between x 0.24 and 0.26, so rounding to pixels opens no gap between
    /// them.
    /// </summary>
    private static void Speaker(Pen p)
    {
        p.Box(0.1f, 0.38f, 0.16f, 0.24f);
        p.Quad(0.24f, 0.38f, 0.46f, 0.18f, 0.46f, 0.82f, 0.24f, 0.62f);
    }

    /// <summary>
    /// Shared by both music icons; the muted one adds its slash afterwards.
    /// </summary>
    private static void Note(Pen p)
    {
        p.Circle(0.34f, 0.74f, 0.13f);
        p.Box(0.4f, 0.16f, 0.08f, 0.6f);
        p.Quad(0.4f, 0.16f, 0.72f, 0.28f, 0.72f, 0.4f, 0.48f, 0.3f);
    }

    /// <summary>Draws shapes given on the icon's 0..1 grid.</summary>
    private readonly struct Pen(Vector2 origin, float size, Color colour)
    {
        /// <summary>A darker cut-out colour for details on a filled shape.</summary>
        public Color Hole => new((byte)(colour.R * 0.35f), (byte)(colour.G * 0.35f), (byte)(colour.B * 0.35f), colour.A);

        /// <summary>
        /// Coordinates are not clamped, so a value outside 0..1 lands outside the icon's square.
        /// </summary>
        private Vector2 P(float x, float y) => origin + new Vector2(x, y) * size;

        public void Box(float x, float y, float w, float h) => Box(x, y, w, h, colour);

        public void Box(float x, float y, float w, float h, Color c) =>
            Raylib.DrawRectangleRec(new Rectangle(origin.X + x * size, origin.Y + y * size, w * size, h * size), c);

        /// <summary>
        /// Roundness is raylib's 0..1 proportion of the rectangle, not a grid length, so it is not
        /// multiplied by size.
        /// </summary>
        public void RoundBox(float x, float y, float w, float h, float roundness) =>
            Raylib.DrawRectangleRounded(new Rectangle(origin.X + x * size, origin.Y + y * size, w * size, h * size), roundness, 8, colour);

        public void Circle(float x, float y, float r) => Circle(x, y, r, colour);

        public void Circle(float x, float y, float r, Color c) => Raylib.DrawCircleV(P(x, y), r * size, c);

        /// <summary>A ring segment; angles in degrees, 0 pointing right, growing clockwise on screen.</summary>
        public void Arc(float x, float y, float radius, float thickness, float from, float to) =>
            Raylib.DrawRing(P(x, y), (radius - thickness / 2) * size, (radius + thickness / 2) * size, from, to, 48, colour);

        /// <summary>
        /// The end discs round off the stroke and fill the corner where two strokes meet. They also
        /// lengthen it by half the width at both ends: a line from 0.22 with width 0.14 starts at
        /// 0.15.
        /// </summary>
        public void Line(float x0, float y0, float x1, float y1, float width)
        {
            Raylib.DrawLineEx(P(x0, y0), P(x1, y1), width * size, colour);
            Raylib.DrawCircleV(P(x0, y0), width * size / 2, colour);
            Raylib.DrawCircleV(P(x1, y1), width * size / 2, colour);
        }

        /// <summary>A filled triangle in any vertex order.</summary>
        public void Tri(float x0, float y0, float x1, float y1, float x2, float y2)
        {
            Vector2 a = P(x0, y0), b = P(x1, y1), c = P(x2, y2);
            // The native call fills only anticlockwise triangles as seen on screen.
            float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            // With y downwards a positive cross product means clockwise. For (0,0), (1,0), (0,1)
            // it is 1, so the last two swap and the triangle is filled.
            if (cross > 0) (b, c) = (c, b);
            Raylib.DrawTriangle(a, b, c, colour);
        }

        /// <summary>A convex quadrilateral.</summary>
        public void Quad(float x0, float y0, float x1, float y1, float x2, float y2, float x3, float y3)
        {
            // Splits along the diagonal from the first corner to the third, so corners must follow
            // the outline, in either direction, as Tri corrects the winding.
            Tri(x0, y0, x1, y1, x2, y2);
            Tri(x0, y0, x2, y2, x3, y3);
        }

        public void Star(float x, float y, float outer, float inner)
        {
            var centre = P(x, y);
            for (int i = 0; i < 5; i++)
            {
                // Starts at -90 degrees, straight up on screen, and steps 72 degrees per tip.
                float a0 = -MathF.PI / 2 + i * MathF.Tau / 5;
                // The inner corners sit 36 degrees to either side of the tip, so neighbouring tips
                // share one and the ten triangles close around the centre.
                float a1 = a0 + MathF.Tau / 10;
                float a2 = a0 - MathF.Tau / 10;
                var tip = centre + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * outer * size;
                var left = centre + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * inner * size;
                var right = centre + new Vector2(MathF.Cos(a2), MathF.Sin(a2)) * inner * size;
                TriV(tip, left, centre);
                TriV(tip, right, centre);
            }
        }

        /// <summary>
        /// Does the same winding swap as Tri for points already in pixels; Star's two triangles per
        /// tip wind opposite ways, so one of them needs it.
        /// </summary>
        private void TriV(Vector2 a, Vector2 b, Vector2 c)
        {
            float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            if (cross > 0) (b, c) = (c, b);
            Raylib.DrawTriangle(a, b, c, colour);
        }
    }
}
