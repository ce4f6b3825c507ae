using Furlong.Engine;

namespace Furlong.Desktop.Rendering;

/// <summary>
/// Where the frame-rate counter goes: the bottom-left corner, or just above whatever button sits
/// there (a screen's Back button), so it never covers one.
/// </summary>
public static class FrameCounterPlace
{
    public const float Left = 12, Width = 110, Height = 22, Margin = 12, Gap = 6;

    /// <summary>The counter's top edge on a screen <paramref name="screenHeight"/> high with these buttons on it.</summary>
    public static float Top(IReadOnlyList<Rect> buttons, float screenHeight)
    {
        float top = screenHeight - Margin - Height;
        // Each move can bring it onto a button higher up; there are only so many buttons.
        for (int round = 0; round <= buttons.Count; round++)
        {
            bool moved = false;
            for (int i = 0; i < buttons.Count; i++)
            {
                var b = buttons[i];
                if (b.X < Left + Width && Left < b.X + b.Width && b.Y < top + Height && top < b.Y + b.Height)
                {
                    top = b.Y - Gap - Height;
                    moved = true;
                }
            }
            if (!moved) break;
        }
        return MathF.Max(0, top);
    }
}
