namespace Furlong.Engine;

/// <summary>The screen in pixels, origin at the top-left corner; set by the host.</summary>
public sealed class Screen
{
    /// <summary>Layout sizes are given for a screen this many pixels high and scale with the real height.</summary>
    public const float LayoutHeight = 720f;

    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;

    /// <summary>Pixels per layout pixel.</summary>
    public float UiScale => Height / LayoutHeight;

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
