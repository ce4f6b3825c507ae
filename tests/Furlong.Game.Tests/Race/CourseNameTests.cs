/*
 * Follows the course's name through one complete race, from the countdown to the results. The
 * single test loads a scene in a given language, checks the caption below the countdown ring, and
 * then checks how it disappears after the go. An autopilot rides to the finish, where the name
 * must appear again on the heading row. Shown fetches a text that must be visible, and AssertClear
 * checks that it lies on the screen and overlaps no button or other text. The steps share one
 * running game, so their waits add up and their order matters.
 */
using Furlong.Game.Records;

namespace Furlong.Game.Tests.Race;

/// <summary>
/// The course's name where the player looks: under the countdown ring until just after the go, and
/// on the results' heading row, in the game's language, clear of every button and line.
/// </summary>
public class CourseNameTests
{
    /// <summary>
    /// Each row holds the scene, the language, whether the start's cue words are on, and the
    /// expected name.
    /// </summary>
    public static TheoryData<string, string, bool, string> Races() => new()
    {
        { "game_normal_lakeside", "en", false, "Lakeside" },
        { "game_hurdles_steeplechase", "zh", false, "障碍越野赛道" },
        { "game_normal_pinewood", "en", true, "Pinewood" },
        { SceneNames.Normal, "zh", false, "椭圆赛道" },
        { SceneNames.SeasonRace, "en", false, "Lakeside" },
        { SceneNames.TimeTrial, "zh", false, "湖畔赛道" },
    };

    [Theory]
    [MemberData(nameof(Races))]
    public void The_course_is_named_under_the_countdown_until_after_the_go_and_on_the_results(string scene, string language, bool cues, string name)
    {
        var store = new MemoryStore();
        StoreKeys.Language.Write(store, language);
        // A single lap keeps the ride to the results short.
        StoreKeys.Laps.Write(store, 1);
        StoreKeys.Track.Write(store, 0);
        StoreKeys.Type.Write(store, SceneNames.RaceTypeOf(scene));
        (AssistSettings.Off with { Cues = cues }).Save(store);
        var game = new GameFixture(new GameFixtureOptions
        {
            Store = store, Seed = 5, FrameSeconds = 1f / 60f, ScreenSize = (1280, 720), GameScenes = true, GameResources = true,
            PrepareEngine = e => { RecordShelf.Use(e, new MemoryRecordFolder()); RecordShelf.SetAutopilot(e, true); },
        });
        // Set before the scene starts, so that the season race is loaded with this choice already
        // made.
        SeasonSession.Of(game.Engine).ScriptedRace = 3; // the season's first race on the lakeside
        game.Start(scene);
        var (engine, host) = (game.Engine, game.Host);

        // At 1.5 s the countdown is still running, so the ring and the caption are both up.
        host.StepSeconds(1.5f);
        var caption = Shown(engine, RaceSceneBuilder.CourseCaptionName);
        Assert.Equal(name, caption.Text);
        var ring = engine.FindObject("CountdownBorder")!.GetComponent<ScreenPicture>()!.ScreenRect;
        // Screen Y grows downwards, so the top of the name must be at or below the bottom of the
        // ring.
        Assert.True(caption.ScreenRect.Y >= ring.Bottom, $"the name {caption.ScreenRect} reaches into the countdown ring {ring}");
        AssertClear(engine, caption);
        // Nor does any other line of the HUD stand under the ring while it counts down (the trial's targets did).
        foreach (var text in engine.FindAll<ScreenText>())
        {
            var box = text.ScreenRect;
            // The comparisons are strict, so boxes that merely share an edge do not count as
            // meeting.
            bool meets = box.X < ring.Right && ring.X < box.Right && box.Y < ring.Bottom && ring.Y < box.Bottom;
            Assert.False(text.IsShown && text.Text.Length > 0 && meets, $"{text.Name} \"{text.Text}\" {box} stands under the countdown ring {ring}");
        }

        var countdown = engine.FindAll<timer>().Single();
        Assert.True(host.StepUntil(() => StoreKeys.Start.Read(store) == 1, 10f), "the race did not start");
        if (cues)
        {
            // The start's cue word stands where the name would fade: the name gives way to it.
            var word = engine.FindAll<RaceCues>().Single();
            // Allows the cue word up to five frames to appear. The assertion after the loop fails
            // if it is still empty.
            for (int n = 0; n < 5 && word.Showing.Length == 0; n++) host.Step();
            Assert.NotEqual("", word.Showing);
            Assert.False(caption.IsShown, "the name stands beside the start's cue word");
        }
        else
        {
            // Stops 0.1 s before "GO!" is due to leave, when the name must still be fully opaque.
            host.StepSeconds(timer.GoShownSeconds - 0.1f);
            Assert.True(caption.IsShown && caption.Colour.A == 1f, "the name fades before \"GO!\" goes");
            host.StepSeconds(CourseCaption.FadeSeconds * 0.5f);
            // The wait began 0.1 s before the fade was due, so the name is not exactly half faded.
            // The wide range allows for that.
            Assert.InRange(caption.Colour.A, 0.2f, 0.8f);
            // The second half of the fade plus 0.2 s makes up for the early start and leaves a
            // little to spare.
            host.StepSeconds(CourseCaption.FadeSeconds * 0.5f + 0.2f);
            Assert.False(caption.IsShown, "the name stays after the go");
        }

        // The autopilot switched on above rides the horse. The limit is 300 s of game time.
        Assert.True(host.StepUntil(() => engine.FindAll<move>().Any(m => m.Object.ActiveInHierarchy && m.gameover), 300f), "the race did not end");
        host.StepSeconds(2f);
        var line = Shown(engine, RaceSceneBuilder.ResultCourseName);
        Assert.Equal(name, line.Text);
        var title = Shown(engine, "ResultTitle").ScreenRect;
        Assert.True(line.ScreenRect.Y >= title.Y && line.ScreenRect.Bottom <= title.Bottom, $"the name {line.ScreenRect} is off the heading's row {title}");
        // The name must start more than 80 to the right of the heading's middle, which leaves room
        // for the heading's words.
        Assert.True(line.ScreenRect.X > title.X + title.Width / 2 + 80, $"the name {line.ScreenRect} crowds the heading {title}");
        // The heading shares this row and is left out of the overlap check, as its distance was
        // tested just above.
        AssertClear(engine, line, except: "ResultTitle");
    }

    private static ScreenText Shown(GameEngine engine, string name)
    {
        // A missing object or text component fails with the name that was looked for, where a null
        // reference would not say which one it was.
        var text = engine.FindObjectIncludingInactive(name)?.GetComponent<ScreenText>() ?? throw new Xunit.Sdk.XunitException($"no {name} in the scene");
        Assert.True(text.IsShown, $"{name} is not on screen");
        return text;
    }

    // Nothing else shown (a button, another line) shares the name's box; the name lies on the screen.
    private static void AssertClear(GameEngine engine, ScreenText name, string? except = null)
    {
        var r = name.ScreenRect;
        Assert.True(r.X >= 0 && r.Right <= engine.Screen.Width && r.Y >= 0 && r.Bottom <= engine.Screen.Height, $"the name {r} leaves the screen");
        foreach (var other in engine.ScreenElements)
        {
            if (other == name || !other.IsShown || other.Object.Name == except) continue;
            // Only pressable pictures and texts with visible characters count. Other pictures,
            // such as a backdrop, may lie behind the name.
            bool matters = other is ScreenPicture { Pressable: true } || other is ScreenText t && !string.IsNullOrWhiteSpace(t.Text);
            if (!matters) continue;
            var o = other.ScreenRect;
            Assert.False(r.X < o.Right && o.X < r.Right && r.Y < o.Bottom && o.Y < r.Bottom, $"the name {r} lies on {other.Object.Name} {o}");
        }
    }
}
