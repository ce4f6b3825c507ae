/*
 * Runs the real title scene from its first frame and checks the loading bar, the title buttons and
 * the quit question against one another. The buttons may come up only when the loading is over and
 * no question is open, whichever of the two ends last. Title starts the scene without running a
 * frame, so each test chooses how much time passes before it looks or presses Escape.
 */
using Furlong.Game.Frontend;

namespace Furlong.Game.Tests.Frontend;

/// <summary>The title's opening: its progress from the first frame, and the quit question asked while it loads.</summary>
public sealed class TitleLoadingTests
{
    private static (GameEngine Engine, HeadlessHost Host) Title()
    {
        var game = new GameFixture(new GameFixtureOptions { ScreenSize = (1280, 720), FrameSeconds = 0.02f, GameScenes = true }).Start(SceneNames.Load);
        return (game.Engine, game.Host);
    }

    /// <summary>
    /// The bar's progress is read from the width of its fill; the lookup includes inactive objects,
    /// so it works whether or not the panel is showing.
    /// </summary>
    private static float Fill(GameEngine engine) => engine.FindObjectIncludingInactive("LoadingFill")!.GetComponent<UiImage>()!.Size.X;

    [Fact]
    public void The_loading_bar_shows_from_the_first_frame_and_grows_until_the_title_buttons_come()
    {
        var (engine, host) = Title();
        host.Step();
        Assert.True(engine.FindObjectIncludingInactive("LoadingPanel")!.ActiveInHierarchy, "the first frame shows no progress");
        float last = Fill(engine);
        // Every half second of the opening shows more of the bar than the one before.
        while (!engine.FindObjectIncludingInactive("MainPanel")!.ActiveInHierarchy)
        {
            host.StepSeconds(0.5f);
            // The loading may end within this half second, and then there is no further growth to
            // measure.
            if (engine.FindObjectIncludingInactive("MainPanel")!.ActiveInHierarchy) break;
            float now = Fill(engine);
            Assert.True(now > last, $"the bar stood at {now} for half a second");
            last = now;
            // Keeps the loop from running for ever if the main panel does not appear.
            Assert.True(engine.Time.RealTime < 10f, "the title never came");
        }
        Assert.False(engine.FindObjectIncludingInactive("LoadingPanel")!.ActiveInHierarchy);
    }

    [Fact]
    public void Escape_while_the_title_loads_asks_to_quit_and_the_question_stays_when_loading_ends()
    {
        var (engine, host) = Title();
        // The question is found by its text, so the words are taken from the same localization the
        // game uses.
        var question = LocalizationManager.For(engine).GetText("title.quit.question");
        host.StepSeconds(1f);
        host.PressKey(KeyCode.Escape);
        host.Step(2);
        Assert.NotNull(engine.Gui.Find(question));
        // Counted on top of the second already run, so the loading would be over even if it had
        // started again at Escape.
        host.StepSeconds(LoadScene.StepSeconds * 2 + 1f); // past the end of the loading
        Assert.NotNull(engine.Gui.Find(question));
        Assert.False(engine.FindObjectIncludingInactive("MainPanel")!.ActiveInHierarchy, "the title buttons came up under the question");

        // Cancel: the title buttons, now that the loading is over.
        host.PressKey(KeyCode.Escape);
        // The second Escape answers the question with cancel, and the buttons held back until now
        // must appear.
        host.Step(2);
        Assert.Null(engine.Gui.Find(question));
        Assert.True(engine.FindObjectIncludingInactive("MainPanel")!.ActiveInHierarchy);
        // Closing the question with Escape must not be taken as a wish to quit.
        Assert.False(engine.QuitRequested);
    }

    [Fact]
    public void A_quit_question_cancelled_while_loading_does_not_bring_the_title_buttons_early()
    {
        var (engine, host) = Title();
        // At 0.02 seconds a frame, this half second and the four frames below make about 0.58
        // seconds, well before the loading ends.
        host.StepSeconds(0.5f);
        host.PressKey(KeyCode.Escape);
        host.Step(2);
        host.PressKey(KeyCode.Escape);
        host.Step(2);
        Assert.False(engine.FindObjectIncludingInactive("MainPanel")!.ActiveInHierarchy, "the title buttons came before the loading ended");
        // A full loading time from here must bring the buttons, so the cancelled question has not
        // stopped the loading.
        host.StepSeconds(LoadScene.StepSeconds * 2);
        Assert.True(engine.FindObjectIncludingInactive("MainPanel")!.ActiveInHierarchy);
    }
}
