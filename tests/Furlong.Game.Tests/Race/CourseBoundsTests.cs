/*
 * Rides the player's horse at the edge of each course while jumping, and checks that it never gets
 * past the rail or fence. Start loads a scene with fixed settings, and RideInto holds run, steers
 * by tilt and taps jump until the time is up or the run ends. RideInto passes each position to a
 * watch callback, where the tests keep the largest distance from the centre. That distance must
 * stay below the limit given by the course or field. Each test first waits until the race is
 * running, because RideInto stops at once if Start is not 1.
 */
namespace Furlong.Game.Tests.Race;

/// <summary>A rider heading into the rail (or the field's fence) and jumping again and again stays on the course.</summary>
public class CourseBoundsTests
{
    private static (GameEngine Engine, HeadlessHost Host) Start(string scene)
    {
        var store = new MemoryStore();
        // RaceTypeOf giving 0 is taken as a scene without a race type of its own, and Training is
        // stored instead.
        StoreKeys.Type.Write(store, SceneNames.RaceTypeOf(scene) is var t and not 0 ? t : RaceTypes.Training);
        StoreKeys.Laps.Write(store, 10);
        StoreKeys.Track.Write(store, 0);
        StoreKeys.TopSpeed.Write(store, 0.8f);
        var game = new GameFixture(new GameFixtureOptions { Store = store, Seed = 5, GameScenes = true }).Start(scene);
        var engine = game.Engine;
        return (engine, game.Host);
    }

    /// <summary>Holds run until the run is over, keeps the horse heading <paramref name="into"/> degrees off the wanted heading and taps jump every 1.2 s.</summary>
    private static void RideInto(GameEngine engine, HeadlessHost host, Func<Vector3, float> wantedYaw, float into, float seconds, Action<Vector3> watch)
    {
        // Finger 1 stays on the run button for the whole ride, so the jump taps use finger 2 and
        // do not release it.
        host.HoldOn(RaceHud.RunButtonName, finger: 1);
        // Set far enough back for the first jump to be tapped on the first frame with a horse.
        float lastJump = -10f;
        host.StepUntil(() =>
        {
            var horse = engine.FindAll<move>().FirstOrDefault(m => m.Object.ActiveInHierarchy);
            if (horse is null) return false;
            if (horse.gameover || StoreKeys.Start.Read(engine.Store) != 1) return true; // a trial that reached its finish
            var p = horse.Transform.Position;
            watch(p);
            float error = wantedYaw(p) + into - MathUtil.YawOf(horse.Transform.Forward);
            // Folds the error so that the horse turns the short way. With a wanted heading of 10,
            // into 35 and a horse at 350, the raw error is -305. Adding 540 gives 235, and taking
            // off 180 leaves 55 degrees.
            error = (error + 540f) % 360f - 180f;
            // Steering is proportional up to 15 degrees of error and at full tilt beyond that.
            host.Tilt(Math.Clamp(error / 15f, -1f, 1f));
            // Finger 2 is lifted every frame before it may press again, so each jump is a
            // one-frame tap and not a held button.
            host.TouchUp(2);
            if (engine.Time.Time - lastJump > 1.2f)
            {
                host.HoldOn(RaceHud.JumpButtonName, finger: 2);
                lastJump = engine.Time.Time;
            }
            return false;
        }, seconds);
    }

    [Theory]
    [InlineData(SceneNames.Normal, 35f)]
    [InlineData(SceneNames.Normal, -35f)]
    [InlineData(SceneNames.Hurdles, 35f)]
    [InlineData(SceneNames.Hurdles, -35f)]
    [InlineData(SceneNames.TimeTrial, 35f)]
    [InlineData(SceneNames.TimeTrial, -35f)]
    public void Rails_hold_a_horse_that_jumps_at_them(string scene, float into)
    {
        var (engine, host) = Start(scene);
        ITrackPath path = scene == SceneNames.TimeTrial ? TimeTrialCourses.GetOrFirst(0) : TrackLayout.Standard;
        float rail = scene == SceneNames.TimeTrial ? TimeTrialCourses.GetOrFirst(0).RailLateral : TrackLayout.Standard.RailLateral;
        host.StepSeconds(5.2f); // the countdown
        float widest = 0;
        // The wanted heading is the course direction beside the horse, so the horse keeps pressing
        // at the rail through the bends too. The absolute lateral distance covers both rails, and
        // the rows with 35 and -35 aim at one side each.
        RideInto(engine, host, p => path.YawAt(path.DistanceOf(p).Distance), into, 25f,
            p => widest = MathF.Max(widest, MathF.Abs(path.DistanceOf(p).Lateral)));
        Assert.True(widest < rail, $"the horse got {widest:0.0} from the centre line, past the rail at {rail:0.0}");
    }

    public static TheoryData<string, float> CourseRaces()
    {
        var data = new TheoryData<string, float>();
        // The full name is needed because CourseRaces alone would mean this method. Each race off
        // the oval gives two rows, one for each side.
        foreach (var race in Furlong.Game.Content.CourseRaces.Races)
            if (race.Course != RaceCourses.Oval)
                foreach (float into in new[] { 35f, -35f }) data.Add(race.Scene, into);
        return data;
    }

    [Theory]
    [MemberData(nameof(CourseRaces))]
    public void Rails_hold_a_horse_that_jumps_at_them_on_every_course(string scene, float into)
    {
        var (engine, host) = Start(scene);
        var course = Furlong.Game.Content.CourseRaces.RaceOf(scene)!.Value.Course;
        host.StepSeconds(5.2f); // the countdown
        float widest = 0;
        RideInto(engine, host, p => course.YawAt(course.DistanceOf(p).Distance), into, 25f,
            p => widest = MathF.Max(widest, MathF.Abs(course.DistanceOf(p).Lateral)));
        Assert.True(widest < course.RailLateral, $"{scene}: the horse got {widest:0.0} from the centre line, past the rail at {course.RailLateral:0.0}");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(180f)]
    [InlineData(270f)]
    [InlineData(45f)]
    public void The_training_field_has_a_fence_no_jump_crosses(float heading)
    {
        var (engine, host) = Start(SceneNames.Training);
        // Training sets the race running after one second, so 1.2 s is enough here.
        host.StepSeconds(1.2f);
        float widest = 0;
        // The heading is fixed in the world and ignores the position. The fence is square, so the
        // larger of |X| and |Z| is measured: a horse at X 30, Z -80 counts as 80 from the middle.
        RideInto(engine, host, _ => heading, 0, 30f,
            p => widest = MathF.Max(widest, MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z))));
        Assert.True(widest < TrainingField.Standard.HalfSize, $"heading {heading}, the horse got {widest:0.0} from the middle, past the fence");
    }
}
