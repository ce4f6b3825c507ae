/*
 * Runs the time trial's clock, final time and medals on a few bare objects, with no course and no
 * ridden race. `Trial` builds the scene and fills the store, `RunFor` gives the start signal and
 * steps to a chosen clock reading, and `EndTrial` plays the part of the finish line. They must be
 * called in that order, because the stars are judged from the time on the clock when the trial
 * ends. All three find the objects again by the names given in `Trial`, so those names have to
 * stay in step.
 */
namespace Furlong.Game.Tests.Rules;

public class TimeTrialTests
{
    // A frame length exact in binary, so that trial times such as 19 s land exactly on a frame.
    private const float Frame = 1f / 16f;

    private static RulesHarness Trial(int track, int soundSetting) => new(e =>
    {
        var start = e.CreateObject("Countdown").AddComponent<timer>();
        start.enabled = false; // the trial is started by hand below; starttime is all it reads
        var horse = e.CreateObject("Player Horse").AddComponent<move>();

        var o = e.CreateObject("Trial");
        var trial = o.AddComponent<timetrial>();
        trial.t = start;
        trial.m.Add(horse);
        trial.display = e.CreateObject("Clock").AddComponent<ScreenText>();
        trial.final = e.CreateObject("Final").AddComponent<ScreenText>();
        trial.a = e.CreateObject("Chime").AddComponent<SoundSource>();
        trial.a.Clip = "chime";
        for (int i = 0; i < 3; i++)
        {
            var star = e.CreateObject("Star" + i);
            trial.stars.Add(star.AddComponent<ScreenPicture>());
            // The stars start hidden, so `StarsShown` counts only those the trial itself has
            // switched on.
            star.SetActive(false);
        }
    }, s =>
    {
        StoreKeys.Type.Write(s, RaceTypes.TimeTrial);
        StoreKeys.Track.Write(s, track);
        StoreKeys.Sound.Write(s, soundSetting);
    });

    /// <summary>Starts the clock and lets it run until it reads <paramref name="seconds"/>.</summary>
    private static void RunFor(RulesHarness game, float seconds)
    {
        game.Host.FrameSeconds = Frame;
        // Rounding up keeps the offset below from going negative. 75.95 s is 1215.2 frames, so
        // 1216 are run, which is 76 s, and `starttime` becomes 0.05.
        int frames = (int)MathF.Ceiling(seconds / Frame);
        // The start signal is placed so that the clock reads the wanted time on the last frame.
        game.Find<timer>("Countdown").starttime = frames * Frame - seconds;
        StoreKeys.Start.Write(game.Store, 1);
        game.Host.Step(frames);
    }

    /// <summary>
    /// Hits and `gameover` are set before the single step, so the trial sees both in the same
    /// frame. That step already shows the first star when one is earned.
    /// </summary>
    private static void EndTrial(RulesHarness game, int hits)
    {
        var horse = game.Find<move>("Player Horse");
        horse.h = hits;
        horse.gameover = true;
        StoreKeys.Start.Write(game.Store, 0);
        game.Host.Step();
    }

    private static int StarsShown(RulesHarness game) =>
        Enumerable.Range(0, 3).Count(i => game.Engine.FindObjectIncludingInactive("Star" + i)!.ActiveSelf);

    // Times half-way between two tenths, so the frame's rounding cannot tip them over.
    [Theory]
    [InlineData(75.95f, "01:15.9")]
    [InlineData(5.25f, "00:05.2")]
    [InlineData(59.95f, "00:59.9")]
    [InlineData(600.05f, "10:00.0")]
    public void The_clock_shows_minutes_seconds_and_tenths_as_the_final_time_does(float seconds, string expected)
    {
        var game = Trial(0, 0);
        RunFor(game, seconds);
        Assert.Equal(expected, game.Find<ScreenText>("Clock").Text);
        EndTrial(game, 0);
        Assert.Equal(expected, game.Find<ScreenText>("Final").Text);
    }

    /// <summary>
    /// The rows sit on both sides of the limits: on track 3 at 49.9 s the fourth hit still leaves
    /// one star and the fifth takes it away. The last row has the sound setting at 1, where three
    /// stars come with a single chime.
    /// </summary>
    [Theory]
    [InlineData(0, 16.5f, 2, 0, 3, 3)]
    [InlineData(0, 18f, 0, 0, 2, 2)]
    [InlineData(0, 19f, 0, 0, 1, 1)]
    [InlineData(1, 42f, 0, 0, 3, 3)]
    [InlineData(4, 30f, 0, 0, 2, 2)]
    [InlineData(3, 49.9f, 4, 0, 1, 1)]
    [InlineData(3, 49.9f, 5, 0, 0, 0)]
    [InlineData(2, 50f, 0, 0, 0, 0)]
    [InlineData(9, 10f, 0, 0, 1, 1)]
    [InlineData(0, 16.5f, 0, 1, 3, 1)]
    public void Medals_follow_the_track_limits(int track, float seconds, int hits, int soundSetting, int expectedStars, int expectedChimes)
    {
        var game = Trial(track, soundSetting);
        RunFor(game, seconds);
        EndTrial(game, hits);
        // Long enough for three stars, which come at once, after one second and after two.
        game.Host.StepSeconds(3);

        Assert.Equal(TrialClock.FormatTenths(seconds), game.Find<ScreenText>("Final").Text);
        Assert.Equal(expectedStars, StarsShown(game));
        Assert.Equal(expectedChimes, game.Find<SoundSource>("Chime").PlayCount);
    }

    [Fact]
    public void Stars_come_one_second_apart_and_the_clock_stops_at_the_end()
    {
        var game = Trial(0, 0);
        RunFor(game, 16.5f);
        EndTrial(game, 0);
        Assert.Equal("00:16.5", game.Find<ScreenText>("Final").Text);
        Assert.Equal(1, StarsShown(game));

        game.Host.StepSeconds(0.9f);
        Assert.Equal(1, StarsShown(game));
        game.Host.StepSeconds(0.2f);
        Assert.Equal(2, StarsShown(game));
        game.Host.StepSeconds(1f);
        Assert.Equal(3, StarsShown(game));
        // The exact comparison works because 16.5 s is 264 whole frames. Another 2.1 s have passed
        // since the end without moving the clock.
        Assert.Equal(16.5f, game.Find<timetrial>("Trial").trialtime);
    }
}
