/*
 * Runs two-lap races with a scripted rider who sets off a chosen time after GO, and checks that
 * the standings credit a lap only after about a lap's distance. Both theories feed one helper: the
 * first with the standard track and no jumps, the second with the courses other than the oval. The
 * helper adds up signed progress frame by frame and notes the sum whenever lapcount[0] grows. A
 * lap credited to a horse still waiting at the line would therefore show a sum near zero and fail.
 */
using Furlong.Game.Tests.Rules;

namespace Furlong.Game.Tests.Race;

/// <summary>However long the player waits after GO, a lap is credited only once the horse has gone round.</summary>
public class LateStartTests
{
    private const float Go = 5f; // the countdown's five seconds

    [Theory]
    [InlineData(0f)]
    [InlineData(4f)]
    [InlineData(5f)]
    [InlineData(12f)]
    [InlineData(30f)]
    public void Each_lap_is_credited_only_after_the_horse_went_round(float delayAfterGo) =>
        LapsCreditedAfterGoingRound(SceneNames.Normal, TrackLayout.Standard, null, delayAfterGo);

    public static TheoryData<string, float> CourseRaces()
    {
        var data = new TheoryData<string, float>();
        // The full name is needed because CourseRaces alone means this method here. A race that is
        // not on the oval gives two rows, a start at GO and one 12 s later.
        foreach (var race in Furlong.Game.Content.CourseRaces.Races)
            if (race.Course != RaceCourses.Oval)
                foreach (float delay in new[] { 0f, 12f }) data.Add(race.Scene, delay);
        return data;
    }

    [Theory]
    [MemberData(nameof(CourseRaces))]
    public void On_every_course_each_lap_is_credited_only_after_the_horse_went_round(string scene, float delayAfterGo)
    {
        var race = Furlong.Game.Content.CourseRaces.RaceOf(scene)!.Value;
        // Jump distances go to the rider only for a hurdle race; otherwise null leaves it with
        // none.
        LapsCreditedAfterGoingRound(scene, race.Course, race.Hurdles ? race.Course.ObstacleDistances() : null, delayAfterGo);
    }

    private static void LapsCreditedAfterGoingRound(string scene, ITrackPath track, float[]? jumps, float delayAfterGo)
    {
        var store = new MemoryStore();
        StoreKeys.Type.Write(store, SceneNames.RaceTypeOf(scene));
        StoreKeys.Laps.Write(store, 2);
        StoreKeys.TopSpeed.Write(store, 0.6f);
        var game = new GameFixture(new GameFixtureOptions { Store = store, Seed = 3, FrameSeconds = 1 / 60f, GameScenes = true }).Start(scene);
        var (engine, host) = (game.Engine, game.Host);
        // The rider's delay counts the countdown too, so a wait of 12 s after GO is passed as 17.
        var rider = new CourseRider(host, track, startDelay: Go + delayAfterGo, jumps: jumps);
        var horse = engine.FindAll<move>()[0];
        var standings = engine.FindAll<rank>()[0];

        // Distance ridden along the lap, summed frame by frame, so a horse going round counts and one
        // standing on the start line does not.
        float ridden = 0, last = track.DistanceOf(horse.Transform.Position).Distance;
        int laps = 0;
        var creditedAt = new List<float>();
        bool finished = rider.RideUntil(() =>
        {
            float now = track.DistanceOf(horse.Transform.Position).Distance;
            float step = now - last;
            // The distance starts again at the line, so a crossing looks like a jump of nearly a
            // lap. On a 1000-unit lap, going from 990 to 5 gives -985, and adding 1000 makes it
            // 15; a step back over the line is corrected the other way. This holds as long as one
            // frame moves less than half a lap.
            if (step > track.LapLength / 2) step -= track.LapLength;
            if (step < -track.LapLength / 2) step += track.LapLength;
            ridden += step;
            last = now;
            // A loop rather than a single test, so two laps credited in one frame give two entries
            // with the same sum, and the second then fails the distance check.
            while (laps < standings.lapcount[0]) { laps++; creditedAt.Add(ridden); }
            return horse.gameover;
        }, Go + delayAfterGo + 150f);

        Assert.Equal(0, horse.h);
        Assert.True(finished, $"{scene}: the two-lap race ends (laps credited at {string.Join(", ", creditedAt)})");
        Assert.Equal(2, creditedAt.Count);
        for (int k = 0; k < creditedAt.Count; k++)
        {
            // The first lap counts from 0 and the second from the first credit: credits at 980 and
            // 1985 on a 1000-unit lap give 980 and 1005, both above the required 950.
            float sinceLast = creditedAt[k] - (k == 0 ? 0 : creditedAt[k - 1]);
            Assert.True(sinceLast >= 0.95f * track.LapLength,
                $"{scene}: lap {k + 1} after a start {delayAfterGo} s late was credited after {sinceLast:0} of {track.LapLength:0} units");
        }
    }
}
