/*
 * Checks that a result ridden with assists is filed under the set of assists used, apart from the
 * plain record for the same course or race. The first two tests work on RecordBook with a real
 * temporary folder: Open builds a fresh book over the same files, which stands for starting the
 * game again, and _log gathers what the book reports. The other three ride whole races and trials
 * through GameFixture with assists saved in the store beforehand, then read the record shelf or
 * the text on screen.
 */
using System.Text;
using Furlong.Game.Records;

namespace Furlong.Game.Tests.Records;

/// <summary>Rides with assists keep records of their own, never mixed with the rides without.</summary>
public sealed class AssistedRecordTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so no two cases share a folder; Dispose
    /// removes it with everything in it.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("furlong-assisted-").FullName;
    private readonly List<string> _log = new();

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private RecordBook Open() => new(new FileRecordFolder(_dir), _log.Add);

    [Fact]
    public void Assisted_times_stand_apart_from_plain_ones_and_from_other_assists_and_survive_a_new_start()
    {
        var book = Open();
        Assert.True(book.OfferTrial(1, 18f, 2, [5f, 9f, 13f]).NewBest);
        // Faster with help: a record of its own, the plain one untouched.
        Assert.True(book.OfferAssistedTrial(1, "auto-run,jump", 14f, 3, [4f, 7f, 10f]).NewBest);
        // At 16 s this is slower than the 14 s above, yet a new best, since the assists differ;
        // the 15 s below meets the same assists and loses.
        Assert.True(book.OfferAssistedTrial(1, "speed-50", 16f, 3, [4f, 8f, 12f]).NewBest);
        Assert.False(book.OfferAssistedTrial(1, "auto-run,jump", 15f, 3, [4f, 8f, 12f]).NewBest);
        book.OfferAssistedRace("game_hurdles", 2, "jump", 1, 60f);
        book.OfferRace("game_hurdles", 2, 4, 70f);

        var again = Open();
        Assert.Equal(18f, again.Trial(1)!.Time);
        Assert.Equal(14f, again.AssistedTrial(1, "auto-run,jump")!.Time);
        Assert.Equal(16f, again.AssistedTrial(1, "speed-50")!.Time);
        // The lookup takes the whole set of assists: a ride with auto-run and jump does not answer
        // for jump alone.
        Assert.Null(again.AssistedTrial(1, "jump"));
        Assert.Equal(new RaceRecord(4, 70f), again.Race("game_hurdles", 2));
        Assert.Equal(new RaceRecord(1, 60f), again.AssistedRace("game_hurdles", 2, "jump"));
        Assert.Empty(_log);

        // The file says which assists each record was ridden with.
        var text = File.ReadAllText(Path.Combine(_dir, RecordBook.FileName));
        Assert.Contains("\"assists\": \"auto-run,jump\"", text);
    }

    /// <summary>
    /// The section as a whole may be the wrong kind, or one entry in it: a key whose course is not
    /// a number, a key "2" with no assists after the course, or a ninth place.
    /// </summary>
    [Theory]
    [InlineData("[]", "\"assisted\" is not an object")]
    [InlineData("{\"trials\":{\"one jump\":{\"time\":20,\"medal\":1,\"splits\":[5,10,15]}}}", "assisted trial \"one jump\" is not a course number")]
    [InlineData("{\"trials\":{\"2\":{\"time\":20,\"medal\":1,\"splits\":[5,10,15]}}}", "assisted trial \"2\" is not a course number")]
    [InlineData("{\"races\":{\"game_normal/2 jump\":{\"place\":9}}}", "assisted race \"game_normal/2 jump\"")]
    public void A_bad_assisted_entry_is_dropped_and_said_and_the_plain_records_are_kept(string section, string said)
    {
        // The plain race beside the broken section is valid, so its survival shows that the damage
        // costs only the assisted entries.
        var file = "{\"version\":1,\"races\":{\"game_normal/2\":{\"place\":3,\"time\":70}},\"assisted\":" + section + "}";
        File.WriteAllText(Path.Combine(_dir, RecordBook.FileName), file, new UTF8Encoding(false));
        var book = Open();
        Assert.Equal(new RaceRecord(3, 70f), book.Race("game_normal", 2));
        Assert.Null(book.AssistedTrial(2, "jump"));
        Assert.Null(book.AssistedRace("game_normal", 2, "jump"));
        Assert.Contains(_log, l => l.Contains(said, StringComparison.Ordinal));
    }

    [Fact]
    public void A_race_ridden_with_assists_says_so_on_its_results_and_leaves_the_plain_record_alone()
    {
        var store = new MemoryStore();
        StoreKeys.Type.Write(store, RaceTypes.Hurdles);
        StoreKeys.Laps.Write(store, 1);
        (AssistSettings.Off with { AutoRun = true, JumpAssist = true, SteerAssist = true }).Save(store);
        var game = new GameFixture(new GameFixtureOptions { Store = store, FrameSeconds = 1 / 60f, GameScenes = true }).Start(SceneNames.Hurdles);
        // The results panel wakes at the end of the race.
        Assert.True(game.Host.StepUntil(() => game.Engine.FindAll<ResultsLines>().Any(l => l.PlayerPlace > 0), 120f), "the race is ridden to its end by the assists alone");
        var lines = game.Engine.FindAll<ResultsLines>().Single();

        var book = RecordShelf.For(game.Engine);
        // Both lookups use the same scene and the one lap set above; only the one naming the
        // assists finds a record.
        Assert.Null(book.Race(SceneNames.Hurdles, 1));
        Assert.NotNull(book.AssistedRace(SceneNames.Hurdles, 1, "auto-run,jump,steer"));
        // The panel writes a space after the comma, unlike the key in the book.
        Assert.Contains("auto-run, jump", lines.assistLine!.Text);
        Assert.Contains("steer", lines.assistLine.Text);
        Assert.Contains(game.Log.Lines, l => l.StartsWith("Results:", StringComparison.Ordinal) && l.EndsWith(" (assists: auto-run,jump,steer)", StringComparison.Ordinal));
    }

    [Fact]
    public void A_trial_ridden_with_assists_keeps_its_time_apart_and_leaves_the_ghost_of_the_best_plain_run()
    {
        var store = new MemoryStore();
        StoreKeys.Track.Write(store, 0);
        (AssistSettings.Off with { AutoRun = true, SteerAssist = true }).Save(store);
        var game = new GameFixture(new GameFixtureOptions { Store = store, FrameSeconds = 1 / 60f, GameScenes = true }).Start(SceneNames.TimeTrial);
        var records = game.Engine.FindAll<TrialRecords>().Single();
        Assert.True(game.Host.StepUntil(() => records.Outcome is not null, 120f), "the trial is ridden to its end");
        game.Host.StepSeconds(1f);

        var book = RecordShelf.For(game.Engine);
        Assert.Null(book.Trial(0));
        Assert.NotNull(book.AssistedTrial(0, "auto-run,steer"));
        // Nothing was ridden without assists here, so a ghost file could only have come from the
        // assisted run; null means that none was written.
        Assert.Null(RecordShelf.FolderOf(game.Engine).Read(GhostRun.FileName(0), 1 << 20));
        Assert.Contains("auto-run, steer", records.assistLine!.Text);
    }

    [Fact]
    public void With_shapes_beside_colours_a_split_carries_a_mark_for_faster_or_slower()
    {
        var store = new MemoryStore();
        StoreKeys.Track.Write(store, 0);
        (AssistSettings.Off with { AutoRun = true, SteerAssist = true, ColourShapes = true }).Save(store);
        var game = new GameFixture(new GameFixtureOptions { Store = store, FrameSeconds = 1 / 60f, GameScenes = true }).Start(SceneNames.TimeTrial);
        Assert.True(game.Host.StepUntil(() => game.Engine.FindAll<TrialRecords>().Single().Outcome is not null, 120f), "a first trial sets the splits to beat");
        // The same ride again, a little later off the line: slower at every split.
        game.Engine.Scenes.Load(SceneNames.TimeTrial);
        game.Host.Step();
        // Looked up again, because the load replaced the scene that the first trial ran in.
        var records = game.Engine.FindAll<TrialRecords>().Single();
        var split = game.Engine.FindAll<ScreenText>().Single(t => t.Object.Name == "TrialSplit");
        Assert.True(game.Host.StepUntil(() => StoreKeys.Start.Read(store) == 1, 20f));
        var horse = game.Engine.FindAll<move>().Single(m => m.Object.ActiveInHierarchy);
        var start = horse.Transform.Position;
        game.Host.StepSeconds(0.5f);
        // Half a second of running is taken back while the trial clock goes on, so the splits come
        // later than in the first ride.
        horse.Transform.Position = start;
        Assert.True(game.Host.StepUntil(() => split.Text.Length > 0, 30f), "a split is shown");
        Assert.StartsWith(records.slowerMark + " ", split.Text);
        Assert.Equal(TrialRecords.Slower, split.Colour);
    }
}
