/*
 * Starts the game's real race scenes through GameFixture and works the pause menu in them one
 * second into the race scene, before the start signal. The tests cover the held countdown, the
 * dimming and labels of the open menu, and the scene that the home button leads to. Each fills a
 * MemoryStore first, because the scene reads its race type and other choices from it, and then
 * clicks through the host and inspects the GUI, the scene objects and the store.
 */
namespace Furlong.Game.Tests.Rules;

/// <summary>The pause menu in every race scene of the build list, as the player meets it during the countdown.</summary>
public class RaceScenePauseTests
{
    [Theory]
    [InlineData(SceneNames.Normal, RaceTypes.Ordinary)]
    [InlineData(SceneNames.Hurdles, RaceTypes.Hurdles)]
    [InlineData(SceneNames.TimeTrial, RaceTypes.TimeTrial)]
    public void Every_race_scene_has_the_pause_button_and_a_pause_holds_the_countdown(string scene, int raceType)
    {
        var store = new MemoryStore();
        StoreKeys.Type.Write(store, raceType);
        StoreKeys.Laps.Write(store, 1);
        StoreKeys.TopSpeed.Write(store, StoreKeys.MediumSpeed);
        var game = new GameFixture(new GameFixtureOptions { Store = store, ScreenSize = (1080, 720), FrameSeconds = 0.02f, GameScenes = true }).Start(scene);
        var (engine, host) = (game.Engine, game.Host);

        host.StepSeconds(1f);
        var button = engine.Gui.Find(PauseButtons.PauseStyle)!.Value.Rect;
        // The screen is 1080 wide, so the margin is 2% of the width and the side 8%, as in the
        // small pause scene.
        RulesHarness.AssertRect(button, 21.6f, 21.6f, 86.4f);
        // The button covers none of the health pictures.
        for (int i = 1; i <= 5; i++)
        {
            var heart = engine.FindObject(RaceHud.HealthNamePrefix + i)!.GetComponent<ScreenPicture>()!.ScreenRect;
            // A picture is clear when it starts at or beyond the button's right edge, or at or
            // below its bottom edge. With the button at 21.6 and 86.4 wide, that means x or y of
            // at least 108; touching edges are allowed.
            Assert.True(heart.X >= button.X + button.Width || heart.Y >= button.Y + button.Height, $"health {i} at {heart} lies under the pause button");
        }
        host.ClickGui(PauseButtons.PauseStyle);
        // Eight seconds is longer than the five allowed below for the countdown to finish after
        // the resume, so a countdown that ignored the pause would have set the start signal by
        // now.
        host.StepSeconds(8f);
        Assert.Equal(0f, engine.Time.TimeScale);
        Assert.Equal(0, StoreKeys.Start.Read(store));
        // The menu's column runs down the left edge; the race's own buttons make way while it is open.
        Assert.Null(engine.FindObject(RaceHud.JumpButtonName));
        Assert.Null(engine.FindObject(RaceHud.RunButtonName));

        host.ClickGui(PauseButtons.ResumeStyle);
        // The start signal must still come by itself after the pause, which shows that the
        // countdown was held and not cancelled.
        Assert.True(host.StepUntil(() => StoreKeys.Start.Read(store) == 1, 5f), "the countdown runs on after the resume");
        Assert.Equal(1f, engine.Time.TimeScale);
        Assert.NotNull(engine.FindObject(RaceHud.JumpButtonName));
        Assert.NotNull(engine.FindObject(RaceHud.RunButtonName));
    }

    [Theory]
    [InlineData(SceneNames.Normal, RaceTypes.Ordinary)]
    [InlineData(SceneNames.TimeTrial, RaceTypes.TimeTrial)]
    public void The_open_pause_menu_dims_the_race_and_names_itself_and_its_buttons(string scene, int raceType)
    {
        var store = new MemoryStore();
        StoreKeys.Type.Write(store, raceType);
        StoreKeys.Language.Write(store, "en");
        var game = new GameFixture(new GameFixtureOptions { Store = store, ScreenSize = (1280, 720), FrameSeconds = 0.02f, GameScenes = true }).Start(scene);
        var (engine, host) = (game.Engine, game.Host);
        host.StepSeconds(1f);
        // The dimming and the heading are hidden until the pause, so the lookup has to include
        // inactive objects.
        var dim = engine.FindObjectIncludingInactive("PauseDim")!;
        var heading = engine.FindObjectIncludingInactive("PauseHeading")!.GetComponent<ScreenText>()!;
        Assert.False(dim.ActiveInHierarchy);
        Assert.False(heading.Object.ActiveInHierarchy);

        host.ClickGui(PauseButtons.PauseStyle);
        host.Step();
        Assert.True(dim.ActiveInHierarchy, "the race is dimmed");
        var shade = dim.GetComponent<ScreenPicture>()!.ScreenRect;
        // The comparison allows the shade to reach past the 1280 x 720 screen but not to fall
        // short of any edge.
        Assert.True(shade.X <= 0 && shade.Y <= 0 && shade.Right >= 1280 && shade.Bottom >= 720, "the dimming covers the screen");
        Assert.True(heading.Object.ActiveInHierarchy);
        Assert.Equal("Paused", heading.Text);
        foreach (var (style, label) in new[] { (PauseButtons.PauseStyle, "Pause"), (PauseButtons.ResumeStyle, "Resume"), (PauseButtons.RestartStyle, "Restart"), (PauseButtons.HomeStyle, "Main menu") })
        {
            var button = engine.Gui.Find(style)!.Value.Rect;
            // Single also fails when a label is drawn twice, so leftover or doubled text is caught
            // along with a missing one.
            var text = engine.Gui.DrawList.Single(e => e.Kind == GuiEntryKind.Label && e.Text == label).Rect;
            // The label has to begin at the button's bottom edge, with half a pixel of tolerance,
            // and to span the button's centre line; it may be wider than the button.
            Assert.True(text.Y >= button.Bottom - 0.5f && text.X < button.Centre.X && text.Right > button.Centre.X, $"'{label}' is not under its button");
        }

        host.ClickGui(PauseButtons.ResumeStyle);
        host.Step();
        Assert.False(dim.ActiveInHierarchy);
        Assert.False(heading.Object.ActiveInHierarchy);
        Assert.DoesNotContain(engine.Gui.DrawList, e => e.Kind == GuiEntryKind.Label && e.Text == "Resume");
    }

    /// <summary>
    /// The stored race type is the same in all four cases, so the destination follows from the
    /// scene that was started: "1" and "3" return to the level selection, the other two to the
    /// menu.
    /// </summary>
    [Theory]
    [InlineData("1", SceneNames.LevelSelect)]
    [InlineData("3", SceneNames.LevelSelect)]
    [InlineData(SceneNames.Normal, SceneNames.Menu)]
    [InlineData(SceneNames.TimeTrial, SceneNames.Menu)]
    public void Home_from_the_pause_menu_goes_back_where_the_race_was_chosen(string scene, string home)
    {
        var store = new MemoryStore();
        StoreKeys.Type.Write(store, RaceTypes.Ordinary);
        var game = new GameFixture(new GameFixtureOptions { Store = store, ScreenSize = (1280, 720), FrameSeconds = 0.02f, GameScenes = true }).Start(scene);
        var (engine, host) = (game.Engine, game.Host);
        host.StepSeconds(1f);
        host.ClickGui(PauseButtons.PauseStyle);
        host.Step();
        host.ClickGui(PauseButtons.HomeStyle);
        host.Step();
        Assert.Equal(home, engine.Scenes.ActiveName);
    }
}
