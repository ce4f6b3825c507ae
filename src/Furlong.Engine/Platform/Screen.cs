namespace Furlong.Engine;

/// <summary>The screen in pixels, origin at the top-left corner; set by the host.</summary>
public sealed class Screen
{
    /// <summary>Layout sizes are given for a landscape screen of this many pixels (1280 x 720).</summary>
    public const float LayoutWidth = 1280f, LayoutHeight = 720f;

    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;

    /// <summary>
    /// Pixels per layout pixel: the layout follows the height, and on a screen narrower than the
    /// layout's (4:3, portrait) the width, so elements laid out side by side still fit beside each other.
    /// </summary>
    public float UiScale => Math.Min(Height / LayoutHeight, Width / LayoutWidth);

    public bool IsPortrait => Height > Width;

    public void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}

/// <summary>A rectangle in pixels: left, top, width, height.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public System.Numerics.Vector2 Centre => new(X + Width / 2, Y + Height / 2);

    public bool Contains(System.Numerics.Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;
}
