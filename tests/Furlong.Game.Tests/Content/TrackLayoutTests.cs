/*
 * Pins down the coordinates of the standard track: distance along the lap, lateral offset from the
 * centre line, and the matching world position, direction and curvature. PointAt maps track
 * coordinates to the ground and DistanceOf maps them back; the tests hold them against each other
 * and against fixed compass directions. North is +Z, east is +X, and positive lateral lies to the
 * right of the running direction, which is the outside of the lap.
 */
namespace Furlong.Game.Tests.Content;

public class TrackLayoutTests
{
    private static readonly TrackLayout Track = TrackLayout.Standard;

    [Fact]
    public void A_lap_takes_about_thirty_seconds_at_top_speed_and_the_curves_are_wide()
    {
        Assert.InRange(Track.LapLength, 950f, 1050f);
        // At 32.5 units a second a lap of 1000 takes about 30.8 s. Together with the range above,
        // this holds the lap between 950 and 1040 units.
        Assert.InRange(Track.LapLength / 32.5f, 29f, 32f);
        Assert.True(Track.Radius - Track.Width * 0.5f >= 70f, "the inside of the curves is too tight");
        Assert.InRange(Track.Width, 22f, 26f);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(37.5f, -11f)]
    [InlineData(250f, 6f)]      // first curve
    [InlineData(318f, -3f)]     // its apex
    [InlineData(560f, 11.5f)]   // back straight
    [InlineData(820f, -8f)]     // second curve
    [InlineData(990f, 2f)]      // start grid
    public void PointAt_and_DistanceOf_agree(float distance, float lateral)
    {
        var p = Track.PointAt(distance, lateral);
        Assert.Equal(0f, p.Y);
        // Lifting the point by 3 shows that DistanceOf ignores height.
        var back = Track.DistanceOf(p + new Vector3(0, 3, 0));
        Assert.Equal(distance, back.Distance, 0.01f);
        Assert.Equal(lateral, back.Lateral, 0.01f);
    }

    [Fact]
    public void Distances_wrap_and_the_line_is_continuous()
    {
        // The comparison is exact, so a wrapped distance must give the very same point; -5 means 5
        // short of the start line.
        Assert.Equal(Track.PointAt(10), Track.PointAt(10 + Track.LapLength));
        Assert.Equal(Track.PointAt(Track.LapLength - 5), Track.PointAt(-5));
        for (float d = 0; d < Track.LapLength; d += 0.5f)
        {
            // Equal steps in distance must move the point equally, also where a straight meets a
            // curve and in the last step over the start line.
            float step = Vector3.Distance(Track.PointAt(d), Track.PointAt(d + 0.5f));
            Assert.InRange(step, 0.499f, 0.501f);
            Assert.Equal(1f, Track.ForwardAt(d).Length(), 0.0001f);
        }
    }

    [Fact]
    public void The_race_runs_anticlockwise_with_the_home_straight_heading_north()
    {
        Assert.Equal(new Vector3(0, 0, 1), Track.ForwardAt(0));
        Assert.Equal(0f, Track.YawAt(0), 0.001f);
        Assert.True(Track.PointAt(0).X > 0, "the home straight is on the east side");
        Assert.Equal(new Vector3(1, 0, 0), Track.RightAt(0));
        // Halfway round the first curve the field runs west; the back straight runs south.
        Assert.Equal(-90f, Track.YawAt((Track.HomeStraightEnd + Track.BackStraightStart) / 2), 0.01f);
        Assert.Equal(-1f, Track.ForwardAt((Track.BackStraightStart + Track.BackStraightEnd) / 2).Z, 0.0001f);
        Assert.True(Track.CurvatureAt(Track.HomeStraightEnd + 10) > 0, "the curves bend left");
        Assert.Equal(0f, Track.CurvatureAt(10));
        // YawAt matches what the engine's yaw rotation does to the forward axis.
        float d = 700;
        var turned = Vector3.Transform(Vector3.UnitZ, MathUtil.Yaw(Track.YawAt(d)));
        Assert.True(Vector3.Distance(turned, Track.ForwardAt(d)) < 1e-4f);
    }

    [Fact]
    public void On_track_means_between_the_rails()
    {
        Assert.True(Track.IsOnTrack(Track.PointAt(300)));
        // The limit of the track lies between 11.9 and 13 units from the centre line.
        Assert.True(Track.IsOnTrack(Track.PointAt(300, 11.9f)));
        Assert.False(Track.IsOnTrack(Track.PointAt(300, 13f)));
        Assert.False(Track.IsOnTrack(Vector3.Zero), "the infield is not the track");
    }
}
