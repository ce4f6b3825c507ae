/*
 * Drives the front end without a pointer: Escape and focus moves ask for a press, and the test
 * then delivers it. Neither clicks by itself; the engine's focus keeps the point asked for until
 * TakePress hands it over, and Deliver clicks there. WalkFocus steers the focus to a known
 * rectangle, so the usual order is move, Press, Deliver, then a check of the active scene or the
 * quit flag.
 */
using Furlong.Game.Frontend;

namespace Furlong.Game.Tests.Frontend;

/// <summary>Escape (the pad's B on the desktop) and the keyboard focus on the front end's screens.</summary>
public class BackKeyTests
{
    private static (GameEngine Engine, HeadlessHost Host) Start(string scene)
    {
        var game = new GameFixture(new GameFixtureOptions { ScreenSize = (1280, 720), FrameSeconds = 0.02f, GameScenes = true }).Start(scene);
        var (engine, host) = (game.Engine, game.Host);
        // Two loading steps and half a second more are waited on whatever scene was started, so
        // tests of other screens begin equally late.
        host.StepSeconds(LoadScene.StepSeconds * 2 + 0.5f); // past the title's loading bar
        return (engine, host);
    }

    /// <summary>Taps what the focus or the back key asked for, as the desktop does.</summary>
    private static void Deliver(GameEngine engine, HeadlessHost host)
    {
        // TakePress returns false when no press is pending, so a key that asked for nothing fails
        // here and not at a later scene check.
        Assert.True(engine.Focus.TakePress(out var at), "a press was asked for");
        host.Click(at);
        host.Step(3);
    }

    /// <summary>Moves the focus along <paramref name="route"/>, a frame a move, until it rests on <paramref name="target"/>.</summary>
    private static void WalkFocus(GameEngine engine, HeadlessHost host, Rect target, IEnumerable<FocusMove> route)
    {
        foreach (var move in route)
        {
            // The check comes before the move, so a focus already on the target stays put. If the
            // route runs out nothing fails here, and the caller must assert where the focus ended.
            if (engine.Focus.Focused == target) break;
            engine.Focus.Move(move);
            host.Step();
        }
    }

    [Fact]
    public void Escape_on_the_title_asks_before_quitting_and_a_no_keeps_the_game()
    {
        var (engine, host) = Start(SceneNames.Load);
        var text = LocalizationManager.For(engine);
        host.PressKey(KeyCode.Escape);
        host.Step(2);
        Assert.NotNull(engine.Gui.Find(text.GetText("title.quit.question")));
        Assert.False(engine.FindObjectIncludingInactive("MainPanel")!.ActiveInHierarchy); // nothing to click through to
        Assert.False(engine.QuitRequested);

        // Keyboard only: the first press of Enter focuses Cancel, the next presses it.
        engine.Focus.Press();
        // With nothing focused, Press just gives a button the focus and leaves no press to take;
        // the second Press leaves one for Deliver.
        Assert.False(engine.Focus.TakePress(out _));
        engine.Focus.Press();
        Deliver(engine, host);
        Assert.Null(engine.Gui.Find(text.GetText("title.quit.question")));
        Assert.True(engine.FindObjectIncludingInactive("MainPanel")!.ActiveInHierarchy);
        Assert.False(engine.QuitRequested);

        host.PressKey(KeyCode.Escape);
        host.Step(2);
        // The two moves end on the answer that quits. A button then holds the focus, so one Press
        // is enough, unlike the two needed above.
        engine.Focus.Move(FocusMove.Right);
        engine.Focus.Move(FocusMove.Right);
        engine.Focus.Press();
        Deliver(engine, host);
        Assert.True(engine.QuitRequested);
    }

    [Fact]
    public void Escape_on_a_screen_with_a_back_button_presses_it()
    {
        var (engine, host) = Start(SceneNames.HorseSelection);
        // Escape becomes a press at the back button's place, so Deliver leaves the screen by the
        // same click a pointer would make.
        host.PressKey(KeyCode.Escape);
        host.Step();
        Deliver(engine, host);
        host.Step(3);
        Assert.Equal(SceneNames.Menu, engine.Scenes.ActiveName);
    }

    [Fact]
    public void From_the_title_the_keyboard_alone_reaches_the_menu()
    {
        var (engine, host) = Start(SceneNames.Load);
        var play = engine.FindObject("PlayButton")!.GetComponent<UiButton>()!.ScreenRect;
        engine.Focus.Move(FocusMove.Down); // the first button in reading order takes the focus
        // A player looks for Play: down the screen, then back up it.
        var route = Enumerable.Repeat(FocusMove.Down, 6).Concat(Enumerable.Repeat(FocusMove.Up, 6));
        // The route holds up to twelve moves and ends early at Play, so the test does not depend
        // on how many buttons lie above it.
        WalkFocus(engine, host, play, route);
        Assert.Equal(play, engine.Focus.Focused);
        engine.Focus.Press();
        Deliver(engine, host);
        host.Step(3);
        Assert.Equal(SceneNames.Menu, engine.Scenes.ActiveName);
    }

    [Fact]
    public void At_the_results_the_keyboard_reaches_home_and_replay_and_home_leads_to_the_menu()
    {
        var store = new MemoryStore();
        // The race settings are written before the scene starts, as the menu and shop would have
        // left them.
        StoreKeys.Type.Write(store, RaceTypes.Ordinary);
        StoreKeys.Laps.Write(store, 1);
        StoreKeys.TopSpeed.Write(store, StoreKeys.MediumSpeed);
        var game = new GameFixture(new GameFixtureOptions { Store = store, ScreenSize = (1280, 720), FrameSeconds = 0.02f, GameScenes = true }).Start(SceneNames.Normal);
        var (engine, host) = (game.Engine, game.Host);
        // The Start key turning 1 marks the running race; finishing the horse waits for that, for
        // at most 10 s of game time.
        Assert.True(host.StepUntil(() => StoreKeys.Start.Read(store) == 1, 10f), "the race starts");
        engine.FindAll<move>()[0].game(); // over the line
        host.StepSeconds(1f);

        var home = engine.FindObject(RaceSceneBuilder.ResultHomeName)!.GetComponent<ScreenPicture>()!.ScreenRect;
        var replay = engine.FindObject(RaceSceneBuilder.ResultReplayName)!.GetComponent<ScreenPicture>()!.ScreenRect;
        // The result buttons are screen pictures, not canvas buttons like those on the title, so
        // this also shows that the focus takes in both kinds.
        Assert.Contains(home, engine.Focus.Candidates);
        Assert.Contains(replay, engine.Focus.Candidates);
        engine.Focus.Move(FocusMove.Down);
        // The four directions are tried in turn, twice over, so the test need not know how the two
        // buttons lie to each other.
        var route = new[] { FocusMove.Left, FocusMove.Up, FocusMove.Right, FocusMove.Down };
        WalkFocus(engine, host, home, route.Concat(route));
        Assert.Equal(home, engine.Focus.Focused);
        engine.Focus.Press();
        Deliver(engine, host);
        host.StepSeconds(1f);
        Assert.Equal(SceneNames.Menu, engine.Scenes.ActiveName);
    }

    [Fact]
    public void Settings_from_the_title_close_with_escape_back_onto_the_title_buttons_without_the_opening_again()
    {
        var (engine, host) = Start(SceneNames.Load);
        engine.FindObject("SettingsButton")!.GetComponent<UiButton>()!.Click();
        host.Step(3);
        Assert.Equal(SceneNames.Settings, engine.Scenes.ActiveName);
        host.PressKey(KeyCode.Escape);
        // Three frames are 0.06 s, far less than the loading time Start waits out, so an active
        // main panel here means the opening was skipped.
        host.Step(3);
        Assert.Equal(SceneNames.Load, engine.Scenes.ActiveName);
        Assert.True(engine.FindObjectIncludingInactive("MainPanel")!.ActiveInHierarchy);
        Assert.False(engine.QuitRequested);
        Assert.Null(engine.Gui.Find(LocalizationManager.For(engine).GetText("title.quit.question"))); // that Escape asked nothing more
    }
}
