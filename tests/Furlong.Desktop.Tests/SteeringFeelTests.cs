using Furlong.Game.Content;

namespace Furlong.Desktop.Tests;

/// <summary>
/// How the keyboard's steering feels on the oval at full gallop, through the desktop's input mapping
/// and the real race: what a tap turns, what the turn does once the key is let go, and whether a
/// held key takes a bend.
/// </summary>
public class SteeringFeelTests
{
    private static float Turned(float from, float to) => MathF.Abs((to - from + 540f) % 360f - 180f);

    // key held (s) -> degrees the horse turns in all, the turn after release included; after
    // release it turns on by less than 2.5 degrees
    [Theory]
    [InlineData(0.2f, 1f, 6f)]   // a short tap corrects the line by a few degrees
    [InlineData(0.5f, 8f, 25f)]  // a longer press changes lanes
    public void A_tap_of_a_steering_key_turns_the_horse_by_a_few_degrees(float held, float least, float most)
    {
        var ride = new RaceRide();
        ride.GallopAway();
        float before = ride.Heading;
        ride.Hold(KeyCode.D, true);
        ride.Seconds(held);
        ride.Hold(KeyCode.D, false);
        float atRelease = ride.Heading;
        ride.Seconds(1f);
        float turned = Turned(before, ride.Heading);
        Assert.InRange(turned, least, most);
        float afterRelease = Turned(atRelease, ride.Heading);
        Assert.True(afterRelease < 2.5f, $"the horse turned on {afterRelease:0.0} degrees after the key was let go");
    }

    [Fact]
    public void Letting_go_of_a_held_key_stops_the_turn_within_a_tenth_of_a_second()
    {
        var ride = new RaceRide();
        ride.GallopAway();
        ride.Hold(KeyCode.A, true);
        ride.Seconds(1f);
        ride.Hold(KeyCode.A, false);
        ride.Seconds(0.1f);
        Assert.Equal(0f, ride.Engine.Input.Acceleration.X, 3);
    }

    [Fact]
    public void A_held_key_turns_faster_than_a_bend_of_the_oval_needs_at_full_gallop()
    {
        var ride = new RaceRide();
        ride.GallopAway();
        var start = ride.Horse.Transform.Position;
        ride.Seconds(1f);
        float speed = System.Numerics.Vector3.Distance(start, ride.Horse.Transform.Position); // units a second
        float bendNeeds = speed / TrackLayout.Standard.Radius * 180f / MathF.PI;
        float before = ride.Heading;
        ride.Hold(KeyCode.A, true);
        ride.Seconds(1f);
        ride.Hold(KeyCode.A, false);
        float heldTurns = Turned(before, ride.Heading);
        Assert.True(heldTurns > 1.3f * bendNeeds, $"held for a second the key turns {heldTurns:0} degrees; the bend needs {bendNeeds:0} a second");
        Assert.True(heldTurns < 3f * bendNeeds, $"held for a second the key turns {heldTurns:0} degrees, far more than the bend's {bendNeeds:0}: the horse is twitchy");
    }
}
