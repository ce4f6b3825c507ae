/*
 * Tests the season from its arithmetic up to whole races ridden headless. The first tests step
 * `SeasonPace` and book orders into `SeasonSave` directly, with no engine. The later ones start a
 * game scene, mostly on an in-memory record folder, and let a `RacePilot` ride, calling
 * `BeforeFrame` ahead of every host step. Folder, session flags and scripted values are set before
 * the scene starts. Race loops carry a frame limit, so a pilot that never finishes fails an
 * assertion rather than hanging the run.
 */
using System.Text;
using Furlong.Game.Automation;
using Furlong.Game.Records;

namespace Furlong.Game.Tests.Season;

/// <summary>The season's rules: stamina and push, the points table, the season file, and how rivals ride.</summary>
public class SeasonTests
{
    /// <summary>
    /// The step for the tests that drive `SeasonPace` by hand: 50 steps make a second, so 300 steps
    /// are 6 s.
    /// </summary>
    private const float Step = 0.02f;

    /// <summary>
    /// Two race lengths, one three times the other, must give the same share, so the drain has to
    /// scale with the length of the race.
    /// </summary>
    [Theory]
    [InlineData(1000f)]
    [InlineData(3000f)]
    public void Holding_run_from_the_gate_empties_an_average_horse_at_65_percent_of_any_race(float race)
    {
        var pace = new SeasonPace(30f, new HorseStats(5, 5, 5).StaminaFactor, race);
        // `Step` returns the distance covered in that step, and the sum is later divided by the
        // race length. The second condition ends the loop if the horse never tires.
        float run = 0;
        while (!pace.Exhausted && run < race) run += pace.Step(gallop: true, Step);
        Assert.InRange(run / race, 0.6f, 0.7f);
        // Empty: only a canter, run held or not, until a quarter is back.
        for (int i = 0; i < 200; i++) pace.Step(gallop: true, Step);
        Assert.True(pace.Exhausted);
        Assert.Equal(30f * SeasonPace.CanterShare, pace.Speed, 0.01f);
        while (pace.Exhausted) pace.Step(gallop: true, Step);
        // The horse recovers in the first step that reaches the threshold, so stamina may lie a
        // little above it but not below.
        Assert.InRange(pace.Stamina, SeasonPace.BackToGallop, SeasonPace.BackToGallop + 0.5f);
    }

    [Fact]
    public void Easing_off_refills_the_tank_and_a_slipstream_halves_the_drain()
    {
        // Two equal horses that differ only in the slipstream flag, so any gap in stamina after
        // the same 10 s comes from shelter alone.
        var open = new SeasonPace(30f, 1f, 1000f);
        var sheltered = new SeasonPace(30f, 1f, 1000f) { InSlipstream = true };
        for (int i = 0; i < 500; i++) { open.Step(true, Step); sheltered.Step(true, Step); }
        // Compares what was spent, not what is left: if the open horse is down 40 and the drain
        // factor is a half, the sheltered one should be down 20.
        Assert.Equal(SeasonPace.Full - (SeasonPace.Full - open.Stamina) * SeasonPace.SlipstreamDrain, sheltered.Stamina, 0.5f);
        float before = open.Stamina;
        for (int i = 0; i < 100; i++) open.Step(false, Step);
        Assert.True(open.Stamina > before);
        Assert.Equal(30f * SeasonPace.EaseShare, open.Speed, 0.01f);
    }

    [Fact]
    public void A_push_is_two_seconds_above_top_speed_paid_up_front_and_needs_stamina()
    {
        var pace = new SeasonPace(30f, 1f, 1000f);
        // Six seconds of running first, so the push starts from a gallop with some stamina already
        // used.
        for (int i = 0; i < 300; i++) pace.Step(true, Step);
        float before = pace.Stamina;
        Assert.True(pace.TryPush());
        Assert.Equal(before - SeasonPace.PushCost, pace.Stamina, 0.001f);
        // Asking again straight away is refused, as the first push is still running.
        Assert.False(pace.TryPush());
        float top = 0, seconds = 0;
        // The highest speed is recorded on the way, because the speed may already be falling when
        // the push runs out. The time is a sum of whole steps, hence a tolerance of one and a half
        // steps below.
        while (pace.PushLeft > 0) { pace.Step(true, Step); top = MathF.Max(top, pace.Speed); seconds += Step; }
        Assert.Equal(SeasonPace.PushSeconds, seconds, 0.03f);
        Assert.True(top > 30f * 1.1f, $"top {top}");
        for (int i = 0; i < 100; i++) pace.Step(true, Step);
        Assert.Equal(30f, pace.Speed, 0.01f);

        // A race of only 100 empties the horse quickly, since the drain follows the race length.
        var tired = new SeasonPace(30f, 1f, 100f);
        while (!tired.Exhausted) tired.Step(true, Step);
        Assert.False(tired.TryPush());
    }

    [Fact]
    public void A_stumble_drops_the_speed_hard_and_it_comes_back_within_two_seconds()
    {
        // The race is long enough that stamina plays no part: six seconds at 30 cover at most 180
        // of the 5000.
        var pace = new SeasonPace(30f, 1f, 5000f);
        for (int i = 0; i < 300; i++) pace.Step(true, Step);
        pace.Stumble();
        Assert.True(pace.Speed < 12f);
        float t = 0;
        // Stops just short of 30, so the loop does not depend on the speed reaching the exact
        // value.
        while (pace.Speed < 29.9f) { pace.Step(true, Step); t += Step; }
        Assert.InRange(t, 1f, 2f);
    }

    [Fact]
    public void Points_go_10_8_6_5_4_3_2_1_and_the_table_ranks_by_points_then_wins()
    {
        // Ninth place is asked for as well, to show that the points end at zero after the eighth.
        Assert.Equal(new[] { 10, 8, 6, 5, 4, 3, 2, 1, 0 }, Enumerable.Range(1, 9).Select(SeasonSave.PointsFor));
        var season = new SeasonSave(1, 0, 5);
        var ids = SeasonSave.AllIds.ToArray();
        // The player wins once and comes last once (11 points, 1 win); ids[1] is second twice (16),
        // ids[2] wins once and is third once (16, 1 win): points first, then wins.
        season.Book(new[] { ids[0], ids[1], ids[3], ids[4], ids[5], ids[6], ids[7], ids[8] });
        season.Book(new[] { ids[2], ids[1], ids[4], ids[5], ids[6], ids[7], ids[8], ids[0] });
        // The third race sets up a tie: ids[4] now has 5 + 6 + 5 = 16 points without a win, level
        // with ids[2] on 10 + 6 with one. Only the count of wins puts ids[2] second. ids[1] leads
        // with three second places, 24 points and no win.
        season.Book(new[] { ids[9], ids[1], ids[2], ids[4], ids[5], ids[6], ids[7], ids[8] });
        var table = season.Table();
        Assert.Equal(ids[1], table[0].Id);
        Assert.Equal((24, 0), (table[0].Points, table[0].Wins));
        Assert.Equal(ids[2], table[1].Id);
        Assert.Equal((16, 1), (table[1].Points, table[1].Wins));
        Assert.Equal(11, season.StandingOf(SeasonSave.PlayerId).Points);
        // The same horse twice in one order is refused with an exception.
        Assert.Throws<ArgumentException>(() => season.Book(new[] { ids[0], ids[0], ids[3], ids[4], ids[5], ids[6], ids[7], ids[8] }));
    }

    [Fact]
    public void The_season_file_comes_back_as_it_was_saved()
    {
        // Each value differs from the others and from zero, and the seed is negative, so a swapped
        // field or a lost sign would show.
        var season = new SeasonSave(2, 4, -77);
        var ids = SeasonSave.AllIds.ToArray();
        // Skipping three ids leaves the player, who is ids[0], out of this order.
        season.Book(ids.Skip(3).Take(8).ToArray());
        var back = SeasonSave.Parse(season.Serialise())!;
        Assert.Equal((2, 4, -77, 1), (back.Difficulty, back.Horse, back.Seed, back.RacesRun));
        Assert.Equal(season.LastOrder, back.LastOrder);
        Assert.Equal(season.Table(), back.Table());
        // The next field must be drawn alike from the reloaded season, so whatever the draw
        // depends on has to survive the file.
        Assert.Equal(season.NextField(), back.NextField());
        // An ended season is still written as a file, but one that reads back as no season.
        Assert.Null(SeasonSave.Parse(SeasonSave.Ended()));
    }

    public static TheoryData<string> DamagedFiles()
    {
        // Starts from a real file, so each case spoils one thing in otherwise valid text. The
        // replacements rely on the exact spelling and spacing of the serialiser: if one no longer
        // matched, the file would stay valid and its case would fail.
        var good = Encoding.UTF8.GetString(new SeasonSave(1, 0, 3).Serialise());
        return new TheoryData<string>
        {
            "{ not json",
            "[]",
            good.Replace("furlong-season", "someone-else"),
            good.Replace("\"version\": 1", "\"version\": 2"),
            good.Replace("\"difficulty\": 1", "\"difficulty\": 7"),
            good.Replace("\"horse\": 0", "\"horse\": -1"),
            good.Replace("\"races\": 0", "\"races\": 3"),
            good.Replace("\"points\": 0", "\"points\": 10"),
            good.Replace("\"player\"", "\"nobody\""),
            good.Replace("\"seed\": 3", "\"seed\": \"3\""),
            new string(' ', SeasonSave.MaxBytes + 1),
        };
    }

    /// <summary>
    /// The text must survive unchanged under the name with ".damaged" added, while the usual name
    /// becomes free for a new season.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_or_foreign_season_file_is_kept_aside_and_no_season_is_in_progress(string text)
    {
        var folder = new MemoryRecordFolder();
        folder.Write(SeasonSave.FileName, Encoding.UTF8.GetBytes(text));
        var log = new List<string>();
        Assert.Null(SeasonStore.Load(folder, log.Add));
        Assert.False(folder.Files.ContainsKey(SeasonSave.FileName));
        Assert.Equal(text, Encoding.UTF8.GetString(folder.Files[SeasonSave.FileName + ".damaged"]));
        Assert.Contains(log, l => l.Contains("cannot be used"));
    }

    [Fact]
    public void No_shop_horse_is_better_than_another_in_every_stat()
    {
        // Equal values count as at least as good, so two different horses with the same three
        // stats would fail too.
        foreach (var a in SeasonHorses.Shop)
            foreach (var b in SeasonHorses.Shop)
                if (a != b) Assert.False(a.Speed >= b.Speed && a.Stamina >= b.Stamina && a.Jumping >= b.Jumping, $"{a} beats {b}");
        Assert.InRange(SeasonHorses.Pool.Count, 12, 16);
    }

    /// <summary>A season race on a record folder, ridden to its end by the manager; the race the session asks for.</summary>
    private static (GameEngine Engine, MemoryRecordFolder Folder) RideOnFolder(byte[]? seasonFile, bool raceOfSeason)
    {
        // The folder and the session flag are set before `Start`, so the race scene finds them in
        // place when it is built.
        var game = new GameFixture(new GameFixtureOptions { FrameSeconds = 1f / 60f, GameScenes = true, GameResources = true, Seed = 3 });
        var folder = new MemoryRecordFolder();
        if (seasonFile is not null) folder.Write(SeasonSave.FileName, seasonFile);
        RecordShelf.Use(game.Engine, folder);
        SeasonSession.Of(game.Engine).RaceOfSeason = raceOfSeason;
        game.Start(SceneNames.SeasonRace);
        var pilot = new RacePilot(game.Engine, -4f, rider: PilotRider.Manager);
        // Gives up after 200 s of game time. Five more frames follow the finish before the folder
        // and the log are read.
        for (int n = 0; n < 60 * 200 && !pilot.Finished; n++) { pilot.BeforeFrame(); game.Host.Step(); }
        for (int n = 0; n < 5; n++) game.Host.Step();
        return (game.Engine, folder);
    }

    [Theory]
    // the race scene -> what the results' home button and the pause's fourth button say
    [InlineData(SceneNames.SeasonRace, "Continue", "Season screens")]
    [InlineData(SceneNames.Normal, "Home", "Main menu")]
    public void The_buttons_home_from_a_race_say_where_they_lead(string scene, string results, string pause)
    {
        // The language is fixed to English because the expected labels are English words.
        var game = new GameFixture(new GameFixtureOptions { GameScenes = true, GameResources = true, PrepareStore = s => StoreKeys.Language.Write(s, "en") });
        game.Start(scene);
        game.Host.Step(2);
        // The results are hidden until the race ends, so the button has to be looked up among
        // inactive objects too.
        var home = game.Engine.FindObjectIncludingInactive(RaceSceneBuilder.ResultHomeName)!.GetComponent<ScreenPicture>()!;
        Assert.Equal(results, home.Picture!.Label);
        Assert.Equal(pause, game.Engine.FindAll<PauseScreen>()[0].labels[3]);
    }

    [Fact]
    public void A_race_of_the_season_is_booked_and_saved_at_its_end_and_a_direct_start_touches_no_season()
    {
        var season = new SeasonSave(0, 2, 42).Serialise();
        var (booked, folder) = RideOnFolder(season, raceOfSeason: true);
        var saved = SeasonSave.Parse(folder.Files[SeasonSave.FileName])!;
        Assert.Equal(1, saved.RacesRun);
        Assert.Equal(8, saved.LastOrder.Count);
        Assert.Contains(booked.Log.Lines, l => l.StartsWith("Race result: season_race place ") && l.Contains(" of 8, time ") && l.EndsWith(" s, hits 0"));

        var (direct, untouched) = RideOnFolder(season, raceOfSeason: false);
        // Compares the whole file byte for byte, so booking a race or changing any value in it
        // would be caught.
        Assert.Equal(season, untouched.Files[SeasonSave.FileName]);
        Assert.Contains(direct.Log.Lines, l => l.StartsWith("Race result: season_race place "));
    }

    [Theory]
    [InlineData(SceneNames.Normal)]
    [InlineData(SceneNames.Hurdles)]
    public void Every_race_ends_with_the_race_result_line(string scene)
    {
        var store = new MemoryStore();
        // The race type is taken from the scene name so that store and scene agree, and one lap
        // keeps the ride within the 120 s limit.
        StoreKeys.Type.Write(store, SceneNames.RaceTypeOf(scene));
        StoreKeys.Laps.Write(store, 1);
        var game = new GameFixture(new GameFixtureOptions { Store = store, FrameSeconds = 1f / 60f, GameScenes = true, GameResources = true }).Start(scene);
        var pilot = new RacePilot(game.Engine);
        for (int n = 0; n < 60 * 120 && !pilot.Finished; n++) { pilot.BeforeFrame(); game.Host.Step(); }
        for (int n = 0; n < 5; n++) game.Host.Step();
        // `Single` also fails when the line is logged twice, not only when it is missing.
        var line = Assert.Single(game.Engine.Log.Lines, l => l.StartsWith("Race result: "));
        Assert.Matches($@"^Race result: {scene} place [1-8] of 8, time \d+\.\d s, hits \d+$", line);
    }

    [Fact]
    public void Horses_that_touch_are_apart_again_within_a_quarter_second()
    {
        int longest = 0;
        for (int seed = 1; seed <= 3; seed++)
        {
            var game = new GameFixture(new GameFixtureOptions { FrameSeconds = 1f / 60f, GameScenes = true, GameResources = true, Seed = seed });
            SeasonSession.Of(game.Engine).ScriptedRace = 4;
            game.Start(SceneNames.SeasonRace);
            // The pilot rides the course the race is run on, as the minimap draws it.
        var pilot = new RacePilot(game.Engine, -4f, rider: PilotRider.Hold);
            var race = game.Engine.FindAll<SeasonRace>().Single();
            // Counts, for each pair with a < b, the frames the two have been together without a
            // break. The count returns to zero as soon as they part, while `longest` keeps the
            // worst case over all seeds.
            var together = new int[8, 8];
            for (int n = 0; n < 60 * 200 && !pilot.Finished; n++)
            {
                pilot.BeforeFrame();
                game.Host.Step();
                // Frames before the start are left out, so only horses that are racing are judged.
                if (!race.Started) continue;
                // Half a body along and half a body across: two horses in one place.
                for (int a = 0; a < 8; a++)
                    for (int b = a + 1; b < 8; b++)
                    {
                        bool on = MathF.Abs(race.Metres(a) - race.Metres(b)) < HorseSeparation.BodyLength * 0.5f && MathF.Abs(race.Lateral(a) - race.Lateral(b)) < HorseSeparation.BodyWidth * 0.5f;
                        together[a, b] = on ? together[a, b] + 1 : 0;
                        longest = Math.Max(longest, together[a, b]);
                    }
            }
        }
        // At 60 frames a second, 15 frames are the quarter second of the test's name.
        Assert.True(longest <= 15, $"two horses stayed on top of each other for {longest} frames");
    }

    [Fact]
    public void The_race_screen_shows_the_stamina_and_the_slipstream_while_it_lasts()
    {
        var game = new GameFixture(new GameFixtureOptions { FrameSeconds = 1f / 60f, GameScenes = true, GameResources = true, Seed = 2 });
        game.Start(SceneNames.SeasonRace);
        // The pilot rides the course the race is run on, as the minimap draws it.
        var pilot = new RacePilot(game.Engine, -4f, rider: PilotRider.Hold);
        var hud = game.Engine.FindAll<SeasonHud>().Single();
        int sheltered = 0, wrong = 0;
        for (int n = 0; n < 60 * 120 && !pilot.Finished; n++)
        {
            pilot.BeforeFrame();
            game.Host.Step();
            var pace = hud.pace!;
            // A horse that is nearly standing gets no cue even if it is marked as sheltered.
            bool cue = pace.InSlipstream && pace.Speed > 1f;
            if (cue) sheltered++;
            // Counts errors both ways: a cue shown without shelter and shelter without a cue.
            if (hud.slipstreamCue!.ActiveSelf != cue) wrong++;
            // The bar's width follows stamina in proportion, so half a tank is half of `BarWidth`,
            // with half a unit allowed for rounding.
            if (MathF.Abs(hud.fill!.Inset.Width - SeasonHud.BarWidth * pace.Stamina / SeasonPace.Full) > 0.5f) wrong++;
        }
        // Without this check the test could pass on a ride in which the cue was never due.
        Assert.True(sheltered > 0, "the rider never ran in a slipstream");
        Assert.Equal(0, wrong);
    }

    [Theory]
    [InlineData(1, "· 1 lap ·", "10 pts, 1 win", "1 pt, 0 wins")]
    [InlineData(2, "· 2 laps ·", "20 pts, 2 wins", "pts, 0 wins")]
    public void The_card_counts_laps_points_and_wins_in_good_english(int racesWon, string heading, string leader, string last)
    {
        // The seed fixes which rivals are drawn, so the expected lap counts and points stay the
        // same from run to run.
        var season = new SeasonSave(0, 0, 42);
        for (int r = 0; r < racesWon; r++)
        {
            // The player wins; the same rival comes last every time when it runs.
            var field = season.NextField().Select(k => SeasonHorses.Pool[k].NameKey).OrderBy(id => id, StringComparer.Ordinal).ToArray();
            // The player goes in front of the sorted rivals and so takes 10 points per race. The
            // last rival in ordinal order gets the single point.
            season.Book(field.Prepend(SeasonSave.PlayerId).ToArray());
        }
        var store = new MemoryStore();
        store.SetString("lang", "en");
        var game = new GameFixture(new GameFixtureOptions { Store = store, GameScenes = true, GameResources = true });
        var folder = new MemoryRecordFolder();
        folder.Write(SeasonSave.FileName, season.Serialise());
        RecordShelf.Use(game.Engine, folder);
        game.Start(SceneNames.Season);
        game.Host.StepSeconds(0.5f);
        var screen = game.Engine.FindAll<SeasonScreen>().Single();
        Assert.Contains(heading, screen.cardHeading!.Text);
        var rows = screen.cardTable!.Text.Split('\n');
        Assert.EndsWith(leader, rows[1]);
        // Searches all rows, because horses that have not run yet can stand below the one that
        // came last. With two races the points are left open, as they depend on who was drawn.
        Assert.True(rows.Any(row => row.EndsWith(last)), screen.cardTable.Text);
    }

    [Fact]
    public void A_season_is_started_on_its_screen_and_abandoned_only_after_asking()
    {
        var game = new GameFixture(new GameFixtureOptions { GameScenes = true, GameResources = true });
        var folder = new MemoryRecordFolder();
        RecordShelf.Use(game.Engine, folder);
        game.Start(SceneNames.Season);
        game.Host.StepSeconds(0.5f);
        game.Host.ClickOn("SeasonDifficulty2");
        game.Host.ClickOn("SeasonHorse3");
        game.Host.ClickOn("SeasonStartButton");
        game.Host.StepSeconds(0.2f);
        var started = SeasonSave.Parse(folder.Files[SeasonSave.FileName])!;
        Assert.Equal((2, 3, 0), (started.Difficulty, started.Horse, started.RacesRun));
        Assert.True(game.Engine.FindObjectIncludingInactive("SeasonCard")!.ActiveSelf);

        // Every page is worded in the very frame it opens, not a frame later.
        var blankTexts = new List<string>();
        // Looks at the texts whenever a frame is drawn, from the card onwards. A visible localised
        // text that is still empty is noted by name, and the list must be empty at the end.
        game.Engine.DrawHook = () =>
        {
            foreach (var text in game.Engine.FindAll<ScreenText>())
                if (text.Object.ActiveInHierarchy && text.Object.GetComponent<LocalizationText>() is not null && text.Text.Length == 0) blankTexts.Add(text.Name);
        };

        // Abandon asks; Escape answers "keep racing", and the season is still there.
        game.Host.ClickOn("SeasonAbandonButton");
        game.Host.Step();
        Assert.True(game.Engine.FindObjectIncludingInactive("SeasonConfirm")!.ActiveSelf);
        game.Host.PressKey(KeyCode.Escape);
        game.Host.Step();
        // The key asks for a press of the question's back button, which the host taps.
        Assert.True(game.Engine.Focus.TakePress(out var at));
        game.Host.Click(at);
        game.Host.StepSeconds(0.2f);
        Assert.False(game.Engine.FindObjectIncludingInactive("SeasonConfirm")!.ActiveSelf);
        // Read from the folder, not from the screen: the saved season must have outlived the
        // question.
        Assert.NotNull(SeasonSave.Parse(folder.Files[SeasonSave.FileName]));

        game.Host.ClickOn("SeasonAbandonButton");
        game.Host.Step();
        game.Host.ClickOn("SeasonAbandonYes");
        game.Host.StepSeconds(0.2f);
        // Abandoning leaves a file behind, since the lookup by name still succeeds, but its
        // content reads as no season in progress.
        Assert.Null(SeasonSave.Parse(folder.Files[SeasonSave.FileName]));
        Assert.True(game.Engine.FindObjectIncludingInactive("SeasonStart")!.ActiveSelf);
        Assert.Empty(blankTexts);
    }

    /// <summary>A season race ridden headless to its end by the holding rider, watched every step.</summary>
    private static (SeasonRace Race, List<SeasonRival> Rivals, List<float[]> Metres) Ride(int seed, int difficulty, int raceNumber)
    {
        // Seed, difficulty and race number are all fixed before the scene starts, so a given set
        // of arguments asks for the same race.
        var game = new GameFixture(new GameFixtureOptions { FrameSeconds = 1f / 60f, GameScenes = true, GameResources = true, Seed = seed });
        SeasonSession.Of(game.Engine).ScriptedDifficulty = difficulty;
        SeasonSession.Of(game.Engine).ScriptedRace = raceNumber;
        game.Start(SceneNames.SeasonRace);
        // The pilot rides the course the race is run on, as the minimap draws it.
        var pilot = new RacePilot(game.Engine, -4f, rider: PilotRider.Hold);
        var race = game.Engine.FindAll<SeasonRace>().Single();
        var samples = new List<float[]>();
        for (int n = 0; n < 60 * 300 && !pilot.Finished; n++)
        {
            pilot.BeforeFrame();
            game.Host.Step();
            // One row per frame with the distance of all eight horses. Column 0 is the player and
            // columns 1 to 7 are the rivals, matching `SeasonRival.index`.
            samples.Add(Enumerable.Range(0, 8).Select(race.Metres).ToArray());
        }
        for (int n = 0; n < 5; n++) game.Host.Step();
        return (race, game.Engine.FindAll<SeasonRival>(), samples);
    }

    [Fact]
    public void Front_runners_lead_the_rivals_at_the_first_quarter()
    {
        int frontLed = 0, races = 0;
        for (int seed = 1; seed <= 4; seed++)
        {
            var (race, rivals, samples) = Ride(seed, 1, 7); // three laps of the oval
            var front = rivals.Where(r => r.style == RunningStyle.FrontRunner).Select(r => r.index).ToArray();
            // A seed that draws no front-runner says nothing about them and is not counted as a
            // race.
            if (front.Length == 0) continue;
            races++;
            // Among the rivals: the scripted player holding run from the gate is out in front as well.
            var quarter = samples.First(m => m.Max() >= race.raceMetres * 0.25f).ToArray();
            // Puts the player behind everyone so that the search for the leader finds a rival. The
            // row was copied first, so the sample itself stays as recorded.
            quarter[0] = float.MinValue;
            int leader = Array.IndexOf(quarter, quarter.Max());
            // A front-runner within 3 metres of the best other rival also counts as leading: with
            // that rival at 500, 497.5 is enough.
            if (front.Contains(leader) || front.Any(f => quarter[f] >= quarter.Where((_, k) => !front.Contains(k)).Max() - 3f)) frontLed++;
            Assert.NotNull(race.Result);
        }
        // Guards against a run in which every seed was skipped. The next check then allows one
        // race to go otherwise.
        Assert.True(races > 0);
        Assert.True(frontLed >= races - 1, $"a front-runner led at the quarter in {frontLed} of {races} races");
    }

    [Fact]
    public void Closers_gain_places_in_the_last_quarter_and_front_runners_do_not()
    {
        // Places among the rivals (the scripted player, who holds run and fades, would flatter every style),
        // won (positive) or lost between the leader reaching three quarters of the race and the line.
        var closers = new List<int>();
        var fronts = new List<int>();
        var seen = new List<string>();
        for (int seed = 1; seed <= 4; seed++)
        {
            var (race, rivals, samples) = Ride(seed, 1, 7); // three laps of the oval
            Assert.NotNull(race.Result);
            var late = samples.First(m => m.Max() >= race.raceMetres * 0.75f);
            foreach (var rival in rivals)
            {
                // The place is one more than the number of rivals ahead: with two in front, the
                // horse is third. `Skip(1)` leaves out the player.
                int before = 1 + late.Skip(1).Count(m => m > late[rival.index]);
                // `Order` holds horse indexes from first to last. With the player taken out, the
                // position in the list counts from zero, so one is added.
                int after = 1 + race.Result!.Order.Where(k => k != 0).ToList().IndexOf(rival.index);
                // Places gained are positive: from fifth to third is 5 - 3 = 2.
                if (rival.style == RunningStyle.Closer) closers.Add(before - after);
                else if (rival.style == RunningStyle.FrontRunner) fronts.Add(before - after);
                seen.Add($"seed {seed} {rival.style} {before} to {after}");
            }
        }
        string story = string.Join("; ", seen);
        // The claims below need enough horses of each style to mean anything. The `story` lists
        // every rival's places, so a failure shows which ride caused it.
        Assert.True(closers.Count >= 4 && fronts.Count >= 2, story);
        // Most closers pass a rival on the run home, hardly any is passed, and as a group they gain.
        Assert.True(closers.Count(g => g > 0) * 2 > closers.Count, $"closers who gained: {story}");
        // At most one closer in six may lose places; with twelve closers that is two.
        Assert.True(closers.Count(g => g < 0) * 6 <= closers.Count, $"closers who lost places: {story}");
        // Closers must gain half a place on average and also do better than front-runners by more
        // than half a place, so a general shuffle late in the race is not enough.
        Assert.True(closers.Average() >= 0.5 && closers.Average() > fronts.Average() + 0.5, $"closers {closers.Average():0.00}, front-runners {fronts.Average():0.00} places: {story}");
    }
}
