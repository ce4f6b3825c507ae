/*
 * Opens the horse-selection scene with a chosen race type and stored course, then works the course
 * arrows and the select button. The choice travels through the store: a click writes the course's
 * id, and CourseRaces.SceneFor turns that id and the race type into the scene to race. Expected
 * names come from RaceCourses filtered by Holds, so the tests follow the course list as it
 * changes.
 */
namespace Furlong.Game.Tests.Frontend;

/// <summary>The shop's course choice: the oval first, only the courses that hold the race, stored under "course", raced by the select button.</summary>
public class ShopCourseChooserTests
{
    private static (GameEngine Engine, HeadlessHost Host, MemoryStore Store) Shop(int raceType, string? storedCourse = null, string language = "en")
    {
        var store = new MemoryStore();
        StoreKeys.Type.Write(store, raceType);
        StoreKeys.Language.Write(store, language);
        // Null leaves the key absent, while an empty string is really stored; the fallback rows
        // below rely on that difference.
        if (storedCourse is not null) StoreKeys.Course.Write(store, storedCourse);
        var game = new GameFixture(new GameFixtureOptions { Store = store, FrameSeconds = 1 / 60f, GameScenes = true }).Start(SceneNames.HorseSelection);
        game.Host.Step();
        return (game.Engine, game.Host, store);
    }

    private static string Shown(GameEngine engine) => engine.FindObject(ShopScene.CourseLabelName)!.GetComponent<ScreenText>()!.Text;

    [Theory]
    [InlineData(RaceTypes.Ordinary)]
    [InlineData(RaceTypes.Hurdles)]
    public void Next_walks_the_courses_that_hold_the_race_from_the_oval_and_select_races_the_one_shown(int raceType)
    {
        var (engine, host, store) = Shop(raceType);
        // The order of RaceCourses.All is kept, so this is also the order in which the next arrow
        // must show the courses.
        var offered = RaceCourses.All.Where(c => c.Holds(raceType)).ToList();
        Assert.Equal("Oval", Shown(engine));
        Assert.False(StoreKeys.Course.IsPresent(store), "opening the shop stores no course");
        var seen = new List<string> { Shown(engine) };
        // Starts at 1 because the first course is on show before any click; three offered courses
        // would mean two clicks. Each click must store its id at once, without waiting for select.
        for (int i = 1; i < offered.Count; i++)
        {
            host.ClickOn(ShopScene.CourseNextName);
            seen.Add(Shown(engine));
            Assert.Equal(offered[i].Id, StoreKeys.Course.Read(store));
        }
        Assert.Equal(offered.Select(c => c.Name.English), seen);
        host.ClickOn(ShopScene.CourseNextName);
        Assert.Equal("Oval", Shown(engine)); // round again
        // Going back from the oval wraps to the last course, which leaves a course other than the
        // default for select to race when more than one is offered.
        host.ClickOn(ShopScene.CoursePreviousName);
        Assert.Equal(offered[^1].Name.English, Shown(engine));

        host.ClickOn("ShopSelect");
        host.Step(2);
        Assert.Equal(CourseRaces.SceneOf(offered[^1], raceType), engine.Scenes.ActiveName);
    }

    /// <summary>
    /// The first two rows store a course that holds the race. The other three fall back to the
    /// oval: a course for the other race type, an unknown id and an empty one.
    /// </summary>
    [Theory]
    [InlineData(RaceTypes.Ordinary, "pinewood", "Pinewood", "game_normal_pinewood")]
    [InlineData(RaceTypes.Hurdles, "steeplechase", "Steeplechase", "game_hurdles_steeplechase")]
    [InlineData(RaceTypes.Ordinary, "steeplechase", "Oval", SceneNames.Normal)] // raced over jumps only
    [InlineData(RaceTypes.Hurdles, "no such course", "Oval", SceneNames.Hurdles)]
    [InlineData(RaceTypes.Ordinary, "", "Oval", SceneNames.Normal)]
    public void The_stored_course_shows_and_is_raced_when_it_holds_the_race_else_the_oval(int raceType, string stored, string shown, string scene)
    {
        var (engine, host, store) = Shop(raceType, stored);
        Assert.Equal(shown, Shown(engine));
        // Checked before the click, so a wrong scene can be traced either to the lookup or to the
        // button.
        Assert.Equal(scene, CourseRaces.SceneFor(store, raceType));
        host.ClickOn("ShopSelect");
        host.Step(2);
        Assert.Equal(scene, engine.Scenes.ActiveName);
        Assert.Equal(stored, StoreKeys.Course.Read(store)); // kept for the races it holds
    }

    [Fact]
    public void The_time_trial_keeps_its_own_courses_and_the_shop_offers_no_race_course()
    {
        // A race course is stored on purpose, to show that it does not change the time trial's
        // scene.
        var (engine, _, store) = Shop(RaceTypes.TimeTrial, "lakeside");
        Assert.Null(engine.FindObject(ShopScene.CourseNextName));
        Assert.Equal(SceneNames.TimeTrial, CourseRaces.SceneFor(store, RaceTypes.TimeTrial));
    }

    [Fact]
    public void The_course_is_named_in_the_language_in_force()
    {
        var (engine, host, _) = Shop(RaceTypes.Ordinary, language: "zh");
        host.ClickOn(ShopScene.CourseNextName);
        // One click reaches All[1] only while the second course in the list holds an ordinary
        // race.
        Assert.Equal(RaceCourses.All[1].Name.Chinese, Shown(engine));
    }
}
