/*
 * Rides races on the oval from the countdown to the results panel with a scripted player. Start
 * fills a store and opens the scene; then a delegate run on every step steers, taps jump where
 * needed and records the worst stall and the widest position, which are asserted after the race.
 * Tests that reach a result pass it to AssertResultsAgree, which checks the panel against itself
 * and the log. The last test checks only that a race with an unknown stored horse gets under way.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Furlong.Game.Tests.Race;

/// <summary>Whole races on the oval, headless, with a scripted player holding run and steering by tilt.</summary>
public class WholeRaceTests
{
    private sealed class Session
    {
        public required GameEngine Engine;
        public required HeadlessHost Host;
        public required MemoryStore Store;
        public TrackLayout Track => TrackLayout.Standard;
        public move Player => Engine.FindAll<move>()[0];
        public rank Standings => Engine.FindAll<rank>()[0];
        public List<automove> Opponents => Engine.FindAll<automove>();
    }

    private static Session Start(string scene, int laps, float topSpeed, int horse = 2)
    {
        var store = new MemoryStore();
        // The race type has to match the scene; any scene other than the hurdles one is run as an
        // ordinary race.
        StoreKeys.Type.Write(store, scene == SceneNames.Hurdles ? RaceTypes.Hurdles : RaceTypes.Ordinary);
        StoreKeys.Laps.Write(store, laps);
        StoreKeys.TopSpeed.Write(store, topSpeed);
        StoreKeys.Horse.Write(store, horse);
        StoreKeys.Language.Write(store, "en");
        var game = new GameFixture(new GameFixtureOptions { Store = store, Seed = 7, GameScenes = true }).Start(scene);
        var engine = game.Engine;
        return new Session { Engine = engine, Host = game.Host, Store = store };
    }

    /// <summary>Tilts toward a point 12 units ahead on the player's line, as a player steering along the track would.</summary>
    private static void Steer(Session s, float lane)
    {
        var t = s.Player.Transform;
        var at = s.Track.DistanceOf(t.Position);
        var aim = s.Track.PointAt(at.Distance + 12f, lane) - t.Position;
        float error = MathUtil.YawOf(aim) - MathUtil.YawOf(t.Forward);
        // Brings the difference into -180 to 180 so the horse turns the short way. A yaw of 350
        // against 10 gives 340, and (340 + 540) % 360 - 180 makes it -20.
        error = (error + 540f) % 360f - 180f;
        // Five degrees off or more gives full tilt, two degrees gives 0.4, so the steering eases
        // as the horse lines up.
        s.Host.Tilt(Math.Clamp(error / 5f, -1f, 1f));
    }

    /// <summary>Along-the-lap distances of the scene's hurdles.</summary>
    private static float[] Hurdles(Session s) =>
        s.Engine.FindAll<BoxCollider>().Where(c => c.Object.Tag == HorseTags.Obstacle)
            .Select(c => s.Track.DistanceOf(c.Object.Transform.Position).Distance).ToArray();

    /// <summary>Taps jump once when a hurdle comes up this far ahead of the horse's middle, as a player watching the track would.</summary>
    private const float JumpLead = 10f;

    private static void JumpWhenDue(Session s, float[] hurdles, ref float lastJump)
    {
        float at = s.Track.DistanceOf(s.Player.Transform.Position).Distance;
        s.Host.TouchUp(2);
        foreach (float d in hurdles)
        {
            // Wraps over the lap line: with the horse 4 units before the line and a hurdle 5 units
            // after it, this gives 9 rather than a large negative number.
            float ahead = (d - at + s.Track.LapLength) % s.Track.LapLength;
            // Presses only while the hurdle is 7 to 10 units ahead, a window several frames can
            // fall into. The one-second gap, kept in the caller's lastJump, limits that to one
            // press.
            if (ahead > JumpLead || ahead < JumpLead - 3f || s.Engine.Time.Time - lastJump < 1f) continue;
            s.Host.HoldOn(RaceHud.JumpButtonName, finger: 2);
            lastJump = s.Engine.Time.Time;
        }
    }

    [Theory]
    [InlineData(SceneNames.Normal)]
    [InlineData(SceneNames.Hurdles)]
    public void A_two_lap_race_runs_from_the_countdown_to_the_result(string scene)
    {
        // A slow rider, so that the whole field has done its two laps before the player's race ends
        // and the end of the race stops the opponents.
        var s = Start(scene, laps: 2, topSpeed: 0.45f);
        Assert.Equal("PlayerHorse2", s.Player.Object.Name);
        var hurdles = Hurdles(s);
        Assert.Equal(scene == SceneNames.Hurdles, hurdles.Length > 0);
        s.Host.HoldOn(RaceHud.RunButtonName);
        // Each distinct order of the field is stored once as text, so the size of the set tells
        // how often new orders came up.
        var orders = new HashSet<string>();
        // Starting the time at the go keeps the wait on the grid from counting as a stall.
        var lastMoved = s.Opponents.ToDictionary(a => a, a => (Position: a.Transform.Position, Time: 5f)); // the go comes at 5 s
        var jumped = new HashSet<automove>();
        float worstStall = 0, worstLateral = 0, lastJump = -10f;
        bool ended = s.Host.StepUntil(() =>
        {
            Steer(s, lane: -4f);
            JumpWhenDue(s, hurdles, ref lastJump);
            foreach (var a in s.Opponents)
                if (a.Animation?[HorseClips.Jump] is { Enabled: true }) jumped.Add(a);
            // The flag is 1 only while the race runs. Before the go the player is not finished, so
            // riding goes on; once the flag has dropped after the finish this ends the loop, and
            // horses stopped by the end of the race are not measured.
            if (StoreKeys.Start.Read(s.Store) != 1) return s.Player.gameover;
            float now = s.Engine.Time.Time;
            orders.Add(string.Join(",", s.Standings.myrank));
            foreach (var a in s.Opponents)
            {
                var p = a.Transform.Position;
                if (Vector3.Distance(p, lastMoved[a].Position) > 1f) lastMoved[a] = (p, now);
                worstStall = MathF.Max(worstStall, now - lastMoved[a].Time);
                worstLateral = MathF.Max(worstLateral, MathF.Abs(s.Track.DistanceOf(p).Lateral));
            }
            worstLateral = MathF.Max(worstLateral, MathF.Abs(s.Track.DistanceOf(s.Player.Transform.Position).Lateral));
            return false;
        }, 150f);

        Assert.True(ended, "the player's race ends");
        Assert.Equal(2, s.Standings.lapcount[0]);
        Assert.Equal(0, s.Player.h);
        // Over hurdles every opponent jumps by its look-ahead; on the flat none has cause to.
        Assert.Equal(hurdles.Length > 0 ? 7 : 0, jumped.Count);
        for (int n = 1; n <= 7; n++) Assert.True(s.Standings.lapcount[n] >= 2, $"opponent {n} completed {s.Standings.lapcount[n]} laps");
        Assert.True(worstStall < 2f, $"an opponent stood still for {worstStall:0.0} s");
        Assert.True(worstLateral < s.Track.Width / 2f, $"a horse left the track ({worstLateral:0.0} from the centre line)");
        Assert.True(orders.Count > 2, "the standings change during the race");
        // Gives the result panel time to appear; by then the time scale must be zero.
        s.Host.StepSeconds(0.5f);
        Assert.True(s.Engine.FindObject(RaceHud.ResultName) is not null, "the result shows");
        Assert.Equal(0f, s.Engine.Time.TimeScale);
        var rows = AssertResultsAgree(s);
        Assert.All(rows, r => Assert.DoesNotContain(" m", r.Measure)); // the whole field finished
    }

    [Fact]
    public void A_race_won_early_ranks_the_field_still_running_by_the_ground_it_covered()
    {
        var s = Start(SceneNames.Normal, laps: 1, topSpeed: 0.9f);
        s.Host.HoldOn(RaceHud.RunButtonName);
        Assert.True(s.Host.StepUntil(() =>
        {
            Steer(s, lane: -4f);
            return s.Player.gameover;
        }, 120f), "the player's race ends");
        s.Host.StepSeconds(0.5f);
        var rows = AssertResultsAgree(s);
        // At this speed the player finishes while others are still running, so at least one row
        // must show metres instead of a time gap.
        Assert.Contains(rows, r => r.Measure.EndsWith(" m"));
    }

    /// <summary>
    /// The three forms a cell may take, such as "01:23.4", "+2.5 s" and "340 m"; the groups capture
    /// the bare number.
    /// </summary>
    private static readonly Regex Time = new(@"^\d\d:\d\d\.\d$"), Gap = new(@"^\+(\d+\.\d) s$"), Metres = new(@"^(\d+) m$");

    /// <summary>
    /// The panel must not contradict itself: the winner's time, then gaps that only grow, then the
    /// ground covered that only shrinks; and the log's "Results:" line is the same table in the same order.
    /// </summary>
    private static List<(string Name, string Measure)> AssertResultsAgree(Session s)
    {
        var panel = s.Engine.FindAll<result>()[0];
        var cells = s.Engine.FindAll<ResultsLines>()[0].times;
        // Zip stops at the shorter list, so the count of 8 fails if either names or cells are
        // missing.
        var rows = panel.names.Zip(cells, (n, c) => (Name: n.Text, Measure: c.Text)).ToList();
        string table = string.Join("; ", rows.Select(r => r.Name + " " + r.Measure));
        Assert.Equal(8, rows.Count);
        // Starting values that let the first gap and the first distance through; equal neighbours
        // are allowed after that.
        float lastGap = 0, lastMetres = float.MaxValue;
        bool pastFinishers = false;
        for (int k = 0; k < rows.Count; k++)
        {
            var m = rows[k].Measure;
            // Only the first row may hold a full time. In a later row it matches neither of the
            // other forms and fails.
            if (k == 0 && Time.IsMatch(m)) continue;
            if (Gap.Match(m) is { Success: true } g)
            {
                // Once a row in metres has been seen, a gap below it would rank a finisher behind
                // a horse still running.
                Assert.False(pastFinishers, table);
                float gap = float.Parse(g.Groups[1].Value, CultureInfo.InvariantCulture);
                Assert.True(k > 0 && gap >= lastGap, table);
                lastGap = gap;
            }
            else if (Metres.Match(m) is { Success: true } d)
            {
                pastFinishers = true;
                float metres = float.Parse(d.Groups[1].Value, CultureInfo.InvariantCulture);
                Assert.True(metres <= lastMetres, table);
                lastMetres = metres;
            }
            else Assert.Fail($"row {k + 1} reads \"{m}\": {table}");
        }
        // Rebuilds the log line from the panel, in the form "Results: 1 Name 01:23.4; 2 Name +0.8
        // s", so names, order and measures must all match.
        string expected = "Results: " + string.Join("; ", rows.Select((r, k) => $"{k + 1} {r.Name} {r.Measure}"));
        Assert.Contains(expected, s.Engine.Log.Lines);
        return rows;
    }

    [Theory]
    [InlineData(6)]
    [InlineData(-1)]
    [InlineData(1000)]
    public void A_stored_horse_the_shop_never_offers_rides_the_first_horse_and_the_race_runs(int stored)
    {
        var s = Start(SceneNames.Normal, laps: 2, topSpeed: 0.65f, horse: stored);
        s.Host.HoldOn(RaceHud.RunButtonName);
        s.Host.StepSeconds(9f); // four seconds past the go

        Assert.Equal("PlayerHorse0", s.Player.Object.Name);
        Assert.True(s.Player.Object.ActiveInHierarchy, "the player's horse is in the race");
        Assert.Equal(1, StoreKeys.Start.Read(s.Store));
        // With no result shown and time at normal speed, the race is really under way and did not
        // end at the start.
        Assert.Null(s.Engine.FindObject(RaceHud.ResultName));
        Assert.Equal(1f, s.Engine.Time.TimeScale);
    }
}
