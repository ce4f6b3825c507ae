/*
 * Checks how FramePacer turns window and player state into a frame rate cap. Update takes the
 * state of one frame, sets Reason and Rate, and returns whether the cap changed, which tells the
 * caller if there is something to apply.
 */
using Furlong.Desktop.Rendering;

namespace Furlong.Desktop.Tests;

public class FramePacerTests
{
    /// <summary>
    /// Hidden outranks the other two flags, and motion outranks paused: a paused game rests only
    /// while nothing moves.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, PaceReason.Full, 60)]
    [InlineData(false, false, true, PaceReason.Full, 60)]
    [InlineData(false, true, true, PaceReason.Full, 60)]        // paused, but the player moves the mouse
    [InlineData(false, true, false, PaceReason.Resting, FramePacer.RestingRate)]
    [InlineData(true, false, true, PaceReason.Hidden, FramePacer.HiddenRate)]
    [InlineData(true, true, false, PaceReason.Hidden, FramePacer.HiddenRate)]
    public void The_cap_follows_what_the_player_can_see(bool hidden, bool paused, bool motion, PaceReason reason, int rate)
    {
        var pacer = new FramePacer(60);
        pacer.Update(hidden, paused, motion);
        Assert.Equal((reason, rate), (pacer.Reason, pacer.Rate));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_first_frame_with_the_window_back_or_the_player_acting_is_at_full_rate(bool wasHidden, bool wasResting)
    {
        var pacer = new FramePacer(144);
        pacer.Update(hidden: wasHidden, paused: wasResting, motion: false);
        // Makes sure the pacer has really slowed down, as the return to full rate would prove
        // nothing otherwise.
        Assert.True(pacer.Rate < 144);

        // One call is enough to get from either slow rate back to 144. In the resting case the
        // game is still paused, so it is the motion that lifts the cap.
        Assert.True(pacer.Update(hidden: false, paused: wasResting, motion: true), "the change is applied this frame");
        Assert.Equal(144, pacer.Rate);
        Assert.False(pacer.Update(hidden: false, paused: false, motion: false), "no change, nothing to apply");
    }

    /// <summary>
    /// With realTime off, the states that slow a normal run leave both the reason and the rate
    /// alone.
    /// </summary>
    [Theory]
    [InlineData(false, true, false)] // the results of a scripted race: paused, nothing moving
    [InlineData(true, false, false)] // a scripted run in a minimised window
    [InlineData(true, true, false)]
    public void A_fixed_step_run_never_slows_down_on_a_still_or_hidden_screen(bool hidden, bool paused, bool motion)
    {
        var pacer = new FramePacer(60, realTime: false);
        Assert.False(pacer.Update(hidden, paused, motion), "the cap changed");
        Assert.Equal((PaceReason.Full, 60), (pacer.Reason, pacer.Rate));
    }
}
