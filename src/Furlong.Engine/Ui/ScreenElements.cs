using System.Numerics;

namespace Furlong.Engine;

/// <summary>Where text sits inside its rectangle.</summary>
public enum TextAnchor { UpperLeft, UpperCentre, UpperRight, MiddleLeft, MiddleCentre, MiddleRight, LowerLeft, LowerCentre, LowerRight }

/// <summary>
/// A 2D element placed by its object's world position in viewport units (0..1 from the top-left
/// corner) plus a pixel inset given in layout pixels (a 720-pixel-high screen), scaled with the
/// screen height and with the object's scale about the inset's centre. Drawn in order of the
/// object's world z, then creation.
/// </summary>
public abstract class ScreenElement : Component
{
    /// <summary>Offset and size in layout pixels relative to the anchor point.</summary>
    public Rect Inset { get; set; } = new(-50, -50, 100, 100);

    public Colour Colour { get; set; } = Colour.White;

    /// <summary>The element's rectangle on the screen in pixels.</summary>
    public Rect ScreenRect
    {
        get
        {
            var screen = Engine.Screen;
            var p = Transform.Position;
            var s = Transform.LossyScale;
            float k = screen.UiScale;
            float w = Inset.Width * k * MathF.Abs(s.X == 0 ? 1 : s.X);
            float h = Inset.Height * k * MathF.Abs(s.Y == 0 ? 1 : s.Y);
            float cx = p.X * screen.Width + (Inset.X + Inset.Width / 2) * k;
            float cy = p.Y * screen.Height + (Inset.Y + Inset.Height / 2) * k;
            return new Rect(cx - w / 2, cy - h / 2, w, h);
        }
    }

    public bool IsShown => !Object.IsDestroyed && Object.ActiveInHierarchy;

    /// <summary>Whether a screen point (pixels, origin top-left) lies on the element. Pure geometry: it ignores visibility.</summary>
    public bool HitTest(Vector2 screenPoint) => ScreenRect.Contains(screenPoint);
}

/// <summary>A picture in screen space.</summary>
public sealed class ScreenPicture : ScreenElement
{
    public Picture? Picture { get; set; }
    /// <summary>A button a finger presses (its behaviour hit-tests the touches): the menu focus may rest on it.</summary>
    public bool Pressable { get; set; }
}

/// <summary>A line of text in screen space.</summary>
public sealed class ScreenText : ScreenElement
{
    public string Text { get; set; } = "";
    /// <summary>Font size in layout pixels.</summary>
    public float FontSize { get; set; } = 32;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCentre;
    public bool Bold { get; set; }
    /// <summary>Draws a soft dark outline so the text reads over the 3D scene.</summary>
    public bool Shadow { get; set; } = true;
}
