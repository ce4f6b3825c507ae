/*
 * Lets the autopilot ride the player's horse through race and trial scenes without a screen, then
 * checks the results panel and the records. Start prepares a store and a record folder in memory
 * and returns the running game; RideToTheEnd steps it until the player's horse reports gameover
 * and a little beyond, so results are read only after that. The tests share a fixed seed and a
 * 0.02 s frame.
 */
using Furlong.Game.Records;

namespace Furlong.Game.Tests.Records;

/// <summary>The computer riding the player's horse through whole races and trials, headless, as a scripted run would.</summary>
public sealed class AutopilotTests
{
    private static (GameEngine Engine, HeadlessHost Host, MemoryRecordFolder Folder) Start(string scene, Action<MemoryStore> prepare)
    {
        var store = new MemoryStore();
        StoreKeys.Language.Write(store, "en");
        StoreKeys.TopSpeed.Write(store, StoreKeys.MediumSpeed);
        // Runs after the defaults above, so a test can override them.
        prepare(store);
        var folder = new MemoryRecordFolder();
        var game = new GameFixture(new GameFixtureOptions { Store = store, Seed = 5, FrameSeconds = 0.02f, PrepareEngine = e => { RecordShelf.Use(e, folder); RecordShelf.SetAutopilot(e, true); }, GameScenes = true }).Start(scene);
        var engine = game.Engine;
        return (engine, game.Host, folder);
    }

    private static move RideToTheEnd(GameEngine engine, HeadlessHost host, float seconds)
    {
        move? player = null;
        // At 0.02 s a frame, 120 seconds allow 6000 steps. The horse is looked up afresh in each
        // of them, and finding none active just means another step.
        for (int i = 0; i < seconds / 0.02f; i++)
        {
            host.Step();
            player = engine.FindAll<move>().FirstOrDefault(m => m.Object.ActiveInHierarchy);
            if (player is { gameover: true }) break;
        }
        Assert.NotNull(player);
        Assert.True(player!.gameover, "the race did not end");
        // Three more seconds of stepping, so that callers look at the results after the finish has
        // played out.
        host.StepSeconds(3f);
        return player;
    }

    public static TheoryData<string> RaceScenes()
    {
        var scenes = new TheoryData<string> { SceneNames.Normal, SceneNames.Hurdles };
        for (int level = 1; level <= 6; level++) scenes.Add(SceneNames.Level(level));
        return scenes;
    }

    [Theory]
    [MemberData(nameof(RaceScenes))]
    public void The_pilot_finishes_every_race_scene_and_the_race_writes_its_record(string scene)
    {
        var (engine, host, _) = Start(scene, s => { StoreKeys.Laps.Write(s, 1); StoreKeys.Type.Write(s, RaceTypes.Ordinary); });
        var player = RideToTheEnd(engine, host, 120f);
        Assert.True(player.h < 5, $"{scene}: knocked out after {player.h} hits");
        // The store was prepared with the ordinary type, so a time trial read here was set while
        // the scene ran.
        if (StoreKeys.Type.Read(engine.Store) == RaceTypes.TimeTrial)
        {
            // Levels 3 and 6 are trials: their record is the course's.
            Assert.NotNull(RecordShelf.For(engine).Trial(StoreKeys.Track.Read(engine.Store)));
            return;
        }
        var line = engine.FindObjectIncludingInactive("ResultPlayerLine")!.GetComponent<ScreenText>()!.Text;
        Assert.Matches(@"^You finished \d(st|nd|rd|th) of 8 · \d\d:\d\d\.\d$", line);
        // The first row is the winner's time; below it every finisher's gap, then the others' ground.
        var cells = Enumerable.Range(1, 8).Select(k => engine.FindObjectIncludingInactive("ResultTime" + k)!.GetComponent<ScreenText>()!.Text).ToList();
        Assert.Matches(@"^\d\d:\d\d\.\d$", cells[0]);
        // Turns false at the first cell without a plus and stays so: a gap in seconds listed after
        // a distance in metres fails the match.
        bool finishers = true;
        foreach (var cell in cells.Skip(1))
        {
            if (finishers && cell.StartsWith('+')) { Assert.Matches(@"^\+\d+\.\d s$", cell); continue; }
            finishers = false;
            Assert.Matches(@"^\d+ m$", cell);
        }
        var record = RecordShelf.For(engine).Race(engine.Scenes.ActiveName, RaceLaps.Read(engine.Store));
        Assert.NotNull(record);
        Assert.NotNull(record!.Time);
    }

    [Fact]
    public void A_horse_knocked_out_is_told_so_and_sets_no_record_while_the_field_shows_its_ground()
    {
        var (engine, host, folder) = Start(SceneNames.Hurdles, s => { StoreKeys.Laps.Write(s, 1); StoreKeys.Type.Write(s, RaceTypes.Hurdles); });
        host.StepSeconds(10f);
        var player = engine.FindAll<move>().First(m => m.Object.ActiveInHierarchy);
        player.h = 5; // the fifth hit
        RideToTheEnd(engine, host, 10f);
        var line = engine.FindObjectIncludingInactive("ResultPlayerLine")!.GetComponent<ScreenText>()!.Text;
        Assert.Equal("Your horse is out after five hits", line);
        // Here even the first row must show ground in metres, where a finished race has the
        // winner's time.
        Assert.All(Enumerable.Range(1, 8), k => Assert.Matches(@"^\d+ m$", engine.FindObjectIncludingInactive("ResultTime" + k)!.GetComponent<ScreenText>()!.Text));
        Assert.Null(RecordShelf.For(engine).Race(SceneNames.Hurdles, 1));
        // No file at all may have been written, not just no entry for this race.
        Assert.Empty(folder.Files);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_pilot_finishes_every_trial_course_and_the_trial_writes_its_record(int track)
    {
        var (engine, host, _) = Start(SceneNames.TimeTrial, s => { StoreKeys.Type.Write(s, RaceTypes.TimeTrial); StoreKeys.Track.Write(s, track); });
        var player = RideToTheEnd(engine, host, 120f);
        Assert.True(player.h < 5, $"course {track}: knocked out after {player.h} hits");
        // The record is found by the same course number that was put in the store before the
        // start.
        var record = RecordShelf.For(engine).Trial(track);
        Assert.NotNull(record);
        Assert.Equal(3, record!.Splits.Length);
    }
}
