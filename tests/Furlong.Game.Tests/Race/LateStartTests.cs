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
    public void Each_lap_is_credited_only_after_the_horse_went_round(float delayAfterGo)
    {
        var store = new MemoryStore();
        StoreKeys.Type.Write(store, RaceTypes.Ordinary);
        StoreKeys.Laps.Write(store, 2);
        StoreKeys.TopSpeed.Write(store, 0.6f);
        var game = new GameFixture(new GameFixtureOptions { Store = store, Seed = 3, FrameSeconds = 1 / 60f, GameScenes = true }).Start(SceneNames.Normal);
        var (engine, host) = (game.Engine, game.Host);
        var track = TrackLayout.Standard;
        var rider = new CourseRider(host, track, startDelay: Go + delayAfterGo);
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
            if (step > track.LapLength / 2) step -= track.LapLength;
            if (step < -track.LapLength / 2) step += track.LapLength;
            ridden += step;
            last = now;
            while (laps < standings.lapcount[0]) { laps++; creditedAt.Add(ridden); }
            return horse.gameover;
        }, Go + delayAfterGo + 120f);

        Assert.True(finished, $"the two-lap race ends (laps credited at {string.Join(", ", creditedAt)})");
        Assert.Equal(2, creditedAt.Count);
        for (int k = 0; k < creditedAt.Count; k++)
        {
            float sinceLast = creditedAt[k] - (k == 0 ? 0 : creditedAt[k - 1]);
            Assert.True(sinceLast >= 0.95f * track.LapLength,
                $"lap {k + 1} after a start {delayAfterGo} s late was credited after {sinceLast:0} of {track.LapLength:0} units");
        }
    }
}
