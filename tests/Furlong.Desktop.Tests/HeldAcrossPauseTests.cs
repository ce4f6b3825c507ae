/*
 * Rides a race, pauses and resumes it with a key, and compares the horse's speed before and after.
 * Nothing here lets go of run in between, so the gallop has to carry on.
 */
namespace Furlong.Desktop.Tests;

/// <summary>A key held through a pause and the resume is a finger that never left its button.</summary>
public class HeldAcrossPauseTests
{
    /// <summary>
    /// Measures the straight line between two positions over the time, and moves the ride on by
    /// that time as it does so.
    /// </summary>
    private static float Speed(RaceRide ride, float seconds)
    {
        var from = ride.Horse.Transform.Position;
        ride.Seconds(seconds);
        return System.Numerics.Vector3.Distance(from, ride.Horse.Transform.Position) / seconds;
    }

    [Theory]
    [InlineData(KeyCode.Escape)]
    [InlineData(KeyCode.P)]
    public void Run_held_through_a_pause_goes_on_at_full_gallop(KeyCode pauseKey)
    {
        var ride = new RaceRide();
        ride.GallopAway();
        float before = Speed(ride, 0.3f);

        ride.Hold(pauseKey, true);
        ride.Seconds(0.1f);
        ride.Hold(pauseKey, false);
        ride.Seconds(1f);
        Assert.Equal(0f, ride.Engine.Time.TimeScale);
        ride.Hold(pauseKey, true);
        ride.Seconds(0.1f);
        ride.Hold(pauseKey, false);
        // The wait is short so that a gallop starting over would still be slow when measured. At
        // 20 units a second before, more than 19 are needed after.
        ride.Seconds(0.05f);
        Assert.Equal(1f, ride.Engine.Time.TimeScale);

        float after = Speed(ride, 0.3f);
        Assert.True(after > 0.95f * before, $"{after:0.0} units a second after the resume against {before:0.0} before: the gallop started over");
    }
}
