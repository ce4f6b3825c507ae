/*
 * Checks how long on-screen notices last, how repeats are merged and how the list is capped. The
 * engine is stepped directly, with no scene started, since notices don't need one.
 */
namespace Furlong.Engine.Tests;

public class ToastTests
{
    [Fact]
    public void A_notice_lasts_its_real_seconds_even_while_the_game_is_paused()
    {
        var engine = new Engine(new EngineOptions { CatchBehaviourErrors = false });
        engine.Time.TimeScale = 0;
        engine.Toasts.Show("Screenshot saved", seconds: 1f);
        // 50 steps of 0.016 s make 0.8 s, short of the notice's one second; the next 20 bring it
        // to 1.12 s. With a time scale of 0, scaled time would never get there.
        for (int i = 0; i < 50; i++) engine.Step(0.016f);
        Assert.Single(engine.Toasts.Shown);
        for (int i = 0; i < 20; i++) engine.Step(0.016f);
        Assert.Empty(engine.Toasts.Shown);
    }

    [Fact]
    public void The_same_text_is_renewed_not_doubled_and_the_oldest_gives_way()
    {
        var engine = new Engine();
        var raised = new List<string>();
        engine.Toasts.Raised += raised.Add;
        engine.Toasts.Show("Could not save");
        engine.Toasts.Show("Could not save");
        Assert.Single(engine.Toasts.Shown);
        Assert.Single(raised);
        // With the first notice still shown, this adds one more than fits, so the oldest is
        // dropped and the newest stands last.
        for (int i = 0; i < Toasts.Capacity; i++) engine.Toasts.Show($"notice {i}");
        Assert.Equal(Toasts.Capacity, engine.Toasts.Shown.Count);
        Assert.DoesNotContain(engine.Toasts.Shown, t => t.Text == "Could not save");
        Assert.Equal($"notice {Toasts.Capacity - 1}", engine.Toasts.Shown[^1].Text);
    }
}
