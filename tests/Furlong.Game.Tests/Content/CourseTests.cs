/*
 * Checks the time trial courses as data and as built scenery. SecondsToRun works out how long a
 * clean run over a course takes, and that time is held against the limits in TrialCourseTimes.
 * Other tests check the shared gate, the finish and the mapping between distance and position,
 * then build the courses and cast rays to find the rails.
 */
namespace Furlong.Game.Tests.Content;

public class CourseTests
{
    private const float Step = 0.02f;

    /// <summary>Seconds the player's horse needs, holding run from the go step, to cover a distance at top speed 0.65.</summary>
    private static float SecondsToRun(float distance)
    {
        // Adds up one step's distance at a time while the horse gathers speed. The first 1.5
        // seconds are three stretches of 25 steps at 0.4, 0.5 and 0.6, which cover 10 + 12.5 + 15
        // = 37.5; after that each step adds 0.65. A distance of 50 needs 20 steps more, 95 in all,
        // so the result is 1.9 seconds.
        double covered = 0;
        for (int k = 1; k < 100000; k++)
        {
            double e = k * (double)Step;
            covered += e < 0.5 ? 0.4 : e < 1 ? 0.5 : e is > 1 and < 1.5 ? 0.6 : e > 1.5 ? 0.65 : 0;
            if (covered >= distance) return (float)e;
        }
        throw new InvalidOperationException("never arrives");
    }

    [Fact]
    public void Every_trial_course_has_its_row_of_times()
    {
        // Compares order as well as content: the rows must run from 0 to Count - 1 without a gap
        // or a repeat.
        Assert.Equal(Enumerable.Range(0, TimeTrialCourses.Count), TrialCourseTimes.Rows.Select(r => r.Track));
    }

    [Theory]
    [MemberData(nameof(TrialCourseTimes.Tracks), MemberType = typeof(TrialCourseTimes))]
    public void A_clean_run_takes_the_target_time_and_earns_gold(int track)
    {
        var (_, fastest, slowest, goldLimit, _, _) = TrialCourseTimes.Of(track);
        var course = TimeTrialCourses.Get(track);
        float seconds = SecondsToRun(course.RunLength);
        Assert.InRange(seconds, fastest, slowest);
        // The race ends half a second after the line; a clean run still has a second to spare.
        Assert.True(seconds + 0.5f < goldLimit - 1f, $"course {track}: {seconds:0.00} s leaves no room under gold");
        // At top speed no curve needs more than 1.5 degrees of turn a step.
        Assert.True(0.65f / course.MinimumRadius * MathUtil.Rad2Deg <= 1.5f, $"course {track} has a curve of radius {course.MinimumRadius}");
        // The rails stand half of this, 8, from the centre line, which is what the raycasts in the
        // building test expect.
        Assert.Equal(16f, course.Width);
    }

    [Fact]
    public void Every_course_starts_at_the_same_gate_and_finishes_just_behind_it()
    {
        foreach (var course in TimeTrialCourses.Courses)
        {
            Assert.True(Vector3.Distance(course.PointAt(course.StartDistance), TimeTrialCourse.GatePosition) < 1e-3f);
            Assert.Equal(TimeTrialCourse.GateYaw, course.YawAt(course.StartDistance), 0.01f);
            var finish = course.PointAt(course.FinishDistance);
            Assert.True(Vector3.Distance(finish, new Vector3(0, 0, -TimeTrialCourse.FinishGap)) < 1e-2f, $"course {course.Index} finish at {finish}");
            // Zero curvature means that the line lies on a straight. The comparison is exact, so
            // even a very gentle bend fails.
            Assert.Equal(0f, course.CurvatureAt(course.FinishDistance));
            // Round trip on every course, on and beside the centre line.
            for (float d = 1; d < course.LapLength; d += 37f)
            {
                // DistanceOf must undo PointAt: a point 5 to the side of the centre line has to
                // give back both its distance along the lap and its offset.
                var back = course.DistanceOf(course.PointAt(d, 5f));
                Assert.Equal(d, back.Distance, 0.02f);
                Assert.Equal(5f, back.Lateral, 0.02f);
            }
        }
    }

    [Fact]
    public void The_courses_build_and_one_shows_at_a_time_with_rails_either_side()
    {
        var engine = new GameEngine();
        var root = CourseBuilder.BuildAll(engine);
        var chosen = CourseBuilder.ShowOnly(root, 3);
        Assert.Equal(3, chosen.Index);
        for (int i = 0; i < TimeTrialCourses.Count; i++)
            Assert.Equal(i == 3, root.FindChild($"course_{i}")!.ActiveSelf);
        foreach (var part in new[] { "surface", "rails", "rails/rail_colliders", "start_gate", "finish_line", "scenery" })
            Assert.NotNull(root.FindChild($"course_3/{part}"));
        // Index 9 names no course, so ShowOnly falls back to course 0. That also switches course 3
        // off, which is why it is shown again before the rays are cast.
        Assert.Equal(0, CourseBuilder.ShowOnly(root, 9).Index);

        CourseBuilder.ShowOnly(root, 3);
        // A step runs before the rays, so that physics has taken in the course just shown.
        engine.Step(Step);
        foreach (var piece in chosen.Pieces)
        {
            // Measures from the middle of each piece, half a unit above the ground. With a half
            // width of 8, a hit between 7.8 and 8.6 is the rail on that side.
            float d = piece.Start + piece.Length * 0.5f;
            var from = chosen.PointAt(d) + new Vector3(0, 0.5f, 0);
            Assert.True(engine.Physics.Raycast(from, chosen.RightAt(d), 20f, out var right));
            Assert.True(engine.Physics.Raycast(from, -chosen.RightAt(d), 20f, out var left));
            Assert.InRange(right.Distance, 7.8f, 8.6f);
            Assert.InRange(left.Distance, 7.8f, 8.6f);
        }
    }
}
