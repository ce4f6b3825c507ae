/*
 * Plays a whole race or time trial to its end and measures the results panel on a 1280 x 720
 * screen. The text lines are collected by where they are drawn, not from a list of names, so a
 * line added to the panel later is checked as well. The small rectangle helpers at the end decide
 * whether a line keeps clear of the panel's edge and of the buttons with their focus frames.
 */
using Furlong.Game.Records;

namespace Furlong.Game.Tests.Rules;

/// <summary>
/// The results panels as they show at the end: every line inside the panel and clear of the focus
/// frame round the buttons, the two buttons one size, the trial's time in tenths.
/// </summary>
public sealed class ResultsPanelLayoutTests
{
    /// <summary>How far the desktop's focus frame reaches out of a button, at the 1280 x 720 layout.</summary>
    private const float FocusFrame = 16f;

    [Theory]
    [InlineData(SceneNames.Normal, "en")]
    [InlineData(SceneNames.Normal, "zh")]
    [InlineData(SceneNames.TimeTrial, "en")]
    [InlineData(SceneNames.TimeTrial, "zh")]
    public void No_line_of_the_results_touches_a_button_or_the_panel_edge(string scene, string language)
    {
        var store = new MemoryStore();
        StoreKeys.Language.Write(store, language);
        StoreKeys.TopSpeed.Write(store, StoreKeys.MediumSpeed);
        StoreKeys.Laps.Write(store, 1);
        StoreKeys.Type.Write(store, scene == SceneNames.TimeTrial ? RaceTypes.TimeTrial : RaceTypes.Ordinary);
        // The test sends no riding input: the autopilot flag is set while the engine is prepared.
        // The record folder lives in memory and starts empty, and the seed is fixed.
        var game = new GameFixture(new GameFixtureOptions
        {
            Store = store, Seed = 5, FrameSeconds = 0.02f, ScreenSize = (1280, 720), GameScenes = true,
            PrepareEngine = e => { RecordShelf.Use(e, new MemoryRecordFolder()); RecordShelf.SetAutopilot(e, true); },
        }).Start(scene);
        var (engine, host) = (game.Engine, game.Host);
        // Waits for the active horse to finish. The limit of 120 seconds is game time, 6000 frames
        // of 0.02 seconds, and running out fails here with a clear message instead of at a missing
        // panel.
        Assert.True(host.StepUntil(() => engine.FindAll<move>().Any(m => m.Object.ActiveInHierarchy && m.gameover), 120f), "the race did not end");
        host.StepSeconds(2f);

        var panel = Shown<ScreenPicture>(engine, "ResultPanel").ScreenRect;
        var home = Shown<ScreenPicture>(engine, RaceSceneBuilder.ResultHomeName).ScreenRect;
        var replay = Shown<ScreenPicture>(engine, RaceSceneBuilder.ResultReplayName).ScreenRect;
        Assert.Equal((home.Width, home.Height), (replay.Width, replay.Height));

        // A line belongs to the panel when its centre lies inside it, so text that sticks out over
        // an edge is still collected and then fails the margin check.
        var lines = engine.ScreenElements.OfType<ScreenText>().Where(t => t.IsShown && !string.IsNullOrWhiteSpace(t.Text) && Inside(t.ScreenRect.Centre, panel)).ToList();
        Assert.Contains(lines, t => t.Object.Name is "ResultRecord" or "TrialRecord"); // the first result is a record
        foreach (var line in lines)
        {
            var r = line.ScreenRect;
            // Lines keep at least 8 pixels from all four edges of the panel.
            Assert.True(r.X >= panel.X + 8 && r.Right <= panel.Right - 8 && r.Y >= panel.Y + 8 && r.Bottom <= panel.Bottom - 8,
                $"\"{line.Text}\" ({line.Object.Name}, {r}) reaches the panel's edge {panel}");
            foreach (var button in new[] { home, replay })
                Assert.False(Overlap(r, Grown(button, FocusFrame)), $"\"{line.Text}\" ({line.Object.Name}, {r}) lies under the focus frame of the button at {button}");
        }
        // Both rectangles are upright, so testing the top left and bottom right corners of the
        // frame covers the whole of it.
        foreach (var button in new[] { home, replay })
            Assert.True(Inside(new Vector2(button.X - FocusFrame, button.Y - FocusFrame), panel) && Inside(new Vector2(button.Right + FocusFrame, button.Bottom + FocusFrame), panel),
                $"the focus frame round {button} leaves the panel {panel}");
        // Two digits of minutes, two of seconds and one of tenths, such as 01:23.4; a second
        // decimal would fail.
        if (scene == SceneNames.TimeTrial)
            Assert.Matches(@"^\d\d:\d\d\.\d$", Shown<ScreenText>(engine, "TrialFinal").Text);
    }

    /// <summary>
    /// Throws with the object's name when the object or its component is missing, so a failed
    /// lookup reads as a test failure and not as a null reference.
    /// </summary>
    private static T Shown<T>(GameEngine engine, string name) where T : Component =>
        engine.FindObject(name)?.GetComponent<T>() ?? throw new Xunit.Sdk.XunitException($"no {name} on screen");

    /// <summary>
    /// Points on the edge count as inside.
    /// </summary>
    private static bool Inside(Vector2 p, Rect r) => p.X >= r.X && p.X <= r.Right && p.Y >= r.Y && p.Y <= r.Bottom;

    /// <summary>
    /// Moves the corner out by the margin and adds it twice to each side: a width of 100 grown by
    /// 16 becomes 132, with the centre unchanged.
    /// </summary>
    private static Rect Grown(Rect r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    /// <summary>
    /// The comparisons are strict, so rectangles that merely share an edge do not overlap: one
    /// ending at x 100 is clear of one starting at 100.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;
}
