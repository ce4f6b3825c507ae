/*
 * Checks where the frame counter is drawn when buttons share the bottom left corner.
 * FrameCounterPlace.Top gets the button rectangles and the window height, and Overlaps tests its
 * answer against each button.
 */
using Furlong.Desktop.Rendering;

namespace Furlong.Desktop.Tests;

public class FrameCounterPlaceTests
{
    /// <summary>
    /// The comparisons are strict, so a counter that only touches a button's edge does not overlap
    /// it.
    /// </summary>
    private static bool Overlaps(Rect b, float top) =>
        b.X < FrameCounterPlace.Left + FrameCounterPlace.Width && FrameCounterPlace.Left < b.Right && b.Y < top + FrameCounterPlace.Height && top < b.Bottom;

    public static TheoryData<Rect[]> Screens() => new()
    {
        Array.Empty<Rect>(),
        new[] { new Rect(20, 620, 200, 80) },                               // the level page's Back button
        new[] { new Rect(20, 620, 200, 80), new Rect(30, 520, 160, 90) },   // and another right above it
        new[] { new Rect(900, 650, 200, 60) },                              // a button elsewhere on the bottom edge
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_counter_sits_in_the_bottom_left_corner_on_no_button(Rect[] buttons)
    {
        float top = FrameCounterPlace.Top(buttons, 720);
        Assert.All(buttons, b => Assert.False(Overlaps(b, top), $"the counter at {top} covers the button at {b}"));
        Assert.True(top + FrameCounterPlace.Height <= 720);
        // With no button starting left of 150 the counter must sit exactly in its corner. The two
        // layouts at 20 and 30 are held only to the checks above.
        if (!buttons.Any(b => b.X < 150)) Assert.Equal(720 - FrameCounterPlace.Margin - FrameCounterPlace.Height, top);
    }
}
