/*
 * Rides a whole time trial with a scripted rider and checks the stored record, the split texts and
 * their colours, and the medal targets. The constructor starts the game on the time trial with a
 * fixed seed and frame length, and the engine keeps its records in _folder, which outlives a scene
 * reload. Ride waits out the countdown, holds back for the given time and then steers to the
 * finish, so a later start means a slower run. Between runs the scene must be reloaded and stepped
 * twice before anything is read from it.
 */
using Furlong.Game.Records;
using Furlong.Game.Tests.Rules;

namespace Furlong.Game.Tests.Records;

/// <summary>The time trial as the game builds it, ridden twice in one game: the records it keeps and the splits it shows.</summary>
public sealed class TrialRecordTests
{
    private readonly MemoryRecordFolder _folder = new();
    private readonly GameEngine _engine;
    private readonly HeadlessHost _host;

    public TrialRecordTests() : this("en") { }

    /// <summary>
    /// The language and race settings go into the store before the scene starts, as the scene is
    /// built from them.
    /// </summary>
    private TrialRecordTests(string language)
    {
        var game = new GameFixture(new GameFixtureOptions
        {
            FrameSeconds = 0.02f,
            Seed = 3,
            PrepareStore = store =>
            {
                StoreKeys.Language.Write(store, language);
                StoreKeys.Type.Write(store, RaceTypes.TimeTrial);
                StoreKeys.Track.Write(store, 0);
                StoreKeys.TopSpeed.Write(store, StoreKeys.MediumSpeed);
                StoreKeys.Horse.Write(store, 1);
            },
            PrepareEngine = e => RecordShelf.Use(e, _folder),
            GameScenes = true,
        }).Start(SceneNames.TimeTrial);
        (_engine, _host) = (game.Engine, game.Host);
    }

    /// <summary>
    /// Looked up afresh at each use, because a reload replaces the scene's objects and a kept
    /// reference would point at the old horse.
    /// </summary>
    private move Player => _engine.FindAll<move>()[0];
    private TrialRecords Records => _engine.FindAll<TrialRecords>()[0];
    private ScreenText Text(string name) => _engine.FindObjectIncludingInactive(name)!.GetComponent<ScreenText>()!;

    /// <summary>Rides a clean lap, holding back for <paramref name="lateStart"/> seconds after the go; returns the splits shown.</summary>
    private List<(string Text, Colour Colour)> Ride(float lateStart)
    {
        var shown = new List<(string, Colour)>();
        // Gives up after 500 steps, 10 s at 0.02 s a frame, so a countdown that never ends cannot
        // hang the test.
        for (int i = 0; i < 500 && StoreKeys.Start.Read(_engine.Store) != 1; i++) _host.Step(); // the countdown
        _host.StepSeconds(lateStart);
        var rider = new CourseRider(_host, TimeTrialCourses.Get(0));
        string last = "";
        Assert.True(rider.RideUntil(() =>
        {
            var split = Text("TrialSplit");
            // Adds an entry only when the text changes, so a split that stays up for many frames
            // counts once.
            if (split.Text != last) shown.Add((last = split.Text, split.Colour));
            return Player.gameover;
        }, 60f));
        _host.StepSeconds(3f);
        // Lets go of the rider's keys, which would otherwise stay held into the next run.
        _host.ReleaseAll();
        return shown;
    }

    [Fact]
    public void A_faster_second_run_beats_the_first_at_every_split_and_sets_a_new_record()
    {
        var first = Ride(lateStart: 1f);
        Assert.Equal(3, first.Count);
        Assert.All(first, s => Assert.Matches(@"^Split \d  00:\d\d\.\d$", s.Text));
        // A new book on the same folder reads what was really stored, not what the running game
        // remembers.
        var firstRecord = new RecordBook(_folder, _ => { }).Trial(0)!;
        Assert.Equal(3, firstRecord.Medal);
        Assert.Equal(3, firstRecord.Splits.Length);
        Assert.Equal("First result: " + TrialClock.FormatTenths(firstRecord.Time), Text("TrialRecord").Text);

        _engine.Scenes.Reload();
        _host.Step(); // the load, at the end of the frame
        _host.Step();
        Assert.Equal("Best: " + TrialClock.FormatTenths(firstRecord.Time), Text("TrialRecord").Text);
        var second = Ride(lateStart: 0f);
        Assert.Equal(3, second.Count);
        Assert.All(second, s =>
        {
            Assert.Matches("^Split \\d  \u2212\\d\\.\\d s$", s.Text);
            Assert.Equal(TrialRecords.Faster, s.Colour);
        });
        var secondRecord = new RecordBook(_folder, _ => { }).Trial(0)!;
        // The first run started a second later, so at least half of that second must show in the
        // finishing times.
        Assert.True(secondRecord.Time < firstRecord.Time - 0.5f);
        Assert.Equal($"New record: {TrialClock.FormatTenths(secondRecord.Time)}, {TrialSplits.DeltaText(secondRecord.Time - firstRecord.Time)}", Text("TrialRecord").Text);

        // A third run as slow as the first leaves the record alone and says nothing of one.
        _engine.Scenes.Reload();
        _host.Step(); // the load, at the end of the frame
        _host.Step();
        var third = Ride(lateStart: 1f);
        // The splits are now measured against the second run, the record, so matching the first
        // run's pace shows as slower.
        Assert.All(third, s => Assert.Equal(TrialRecords.Slower, s.Colour));
        Assert.Equal(secondRecord.Time, new RecordBook(_folder, _ => { }).Trial(0)!.Time);
        Assert.StartsWith("Best: ", Text("TrialRecord").Text);
    }

    [Theory]
    [InlineData("en", 0, "Gold 00:17  Silver 00:19  Bronze 00:50")]
    [InlineData("zh", 0, "金牌 00:17  银牌 00:19  铜牌 00:50")]
    [InlineData("en", 1, "Gold 00:43  Silver 00:43  Bronze 00:50")] // gold's own limit (45 s) lies above silver's
    public void The_targets_beside_the_clock_name_the_time_that_really_earns_each_medal(string language, int track, string targets)
    {
        // xUnit uses the parameterless constructor, which is fixed to English, so each language
        // needs an instance of its own.
        var t = new TrialRecordTests(language);
        StoreKeys.Track.Write(t._engine.Store, track);
        t._engine.Scenes.Reload();
        t._host.Step();
        Assert.Equal(targets, t.Text("TrialTargetsHud").Text);
        Assert.True(t.Text("TrialTargetsHud").Object.ActiveInHierarchy);
    }
}
