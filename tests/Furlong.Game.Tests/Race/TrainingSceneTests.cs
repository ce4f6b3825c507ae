/*
 * Plays the training scene from a prepared store and checks its start, pause, roaming horses,
 * restart after five hits and timed run. Start builds the Session for the general tests, while the
 * timed-run test builds its own because it also needs a record folder and key hints. Riding goes
 * through the host's touch, mouse and tilt input, and time passes only when the host is stepped.
 */
using Furlong.Game.Records;

namespace Furlong.Game.Tests.Race;

/// <summary>The practice field, headless: started from the menu's store (race type 5) with the flag the menu left.</summary>
public class TrainingSceneTests
{
    private sealed class Session
    {
        public required GameEngine Engine;
        public required HeadlessHost Host;
        public required MemoryStore Store;
        /// <summary>
        /// Looks the horse up on every read. After the field starts afresh this returns the new
        /// horse, so a test that wants to compare with the old one must keep it in a local.
        /// </summary>
        public move Player => Engine.FindAll<move>()[0];
        public List<automove1> Roamers => Engine.FindAll<automove1>();
    }

    /// <summary>
    /// With startFlag 0 the scene raises the flag itself after a second; with 1 it is up from the
    /// beginning. The seed decides the speed limits the roaming horses draw. All values are stored
    /// before the game starts.
    /// </summary>
    private static Session Start(int startFlag = 0, int laps = 1, int seed = 11)
    {
        var store = new MemoryStore();
        StoreKeys.Type.Write(store, RaceTypes.Training);
        StoreKeys.Start.Write(store, startFlag);
        StoreKeys.Laps.Write(store, laps);
        StoreKeys.TopSpeed.Write(store, StoreKeys.MediumSpeed);
        StoreKeys.Horse.Write(store, 4);
        var game = new GameFixture(new GameFixtureOptions { Store = store, Seed = seed, GameScenes = true }).Start(SceneNames.Training);
        var engine = game.Engine;
        return new Session { Engine = engine, Host = game.Host, Store = store };
    }

    [Fact]
    public void The_run_starts_a_second_in_without_a_countdown_and_the_chosen_horse_answers_run_and_the_mouse()
    {
        var s = Start();
        // Inactive objects are included, so a countdown that is merely switched off would fail as
        // well.
        Assert.Empty(s.Engine.FindAll<timer>(includeInactive: true));
        Assert.Equal("PlayerHorse4", s.Player.Object.Name);
        Assert.Single(s.Engine.FindAll<move>());
        // This step and the next, 0.9 s and then 1.1 s in all, bracket the moment the start flag
        // goes up.
        s.Host.StepSeconds(0.9f);
        Assert.Equal(0, StoreKeys.Start.Read(s.Store));
        s.Host.StepSeconds(0.2f);
        Assert.Equal(1, StoreKeys.Start.Read(s.Store));

        var from = s.Player.Transform.Position;
        s.Host.HoldOn(RaceHud.RunButtonName);
        s.Host.StepSeconds(3f);
        float ran = Vector3.Distance(from, s.Player.Transform.Position);
        // The bound comes to 45 units, an average of 15 a second over the three seconds held.
        Assert.True(ran > 50f * 3f * 0.5f * 0.6f, $"the horse galloped only {ran:0.0}");
        // Run is released and three seconds pass so that the gallop has died away before the
        // click's own distance is measured.
        s.Host.TouchUp(1);
        s.Host.StepSeconds(3f);

        // The mouse button is a run button here: a click sets the horse off, and it coasts to a stand.
        from = s.Player.Transform.Position;
        s.Host.PointerDown(new Vector2(640, 300));
        s.Host.StepSeconds(0.1f);
        s.Host.PointerUp();
        s.Host.StepSeconds(2.5f);
        float coasted = Vector3.Distance(from, s.Player.Transform.Position);
        Assert.True(coasted > 5f, $"a click moved the horse only {coasted:0.00}");
        from = s.Player.Transform.Position;
        // The comparison after this is exact, so the horse must stand completely still, not merely
        // creep.
        s.Host.StepSeconds(0.5f);
        Assert.Equal(from, s.Player.Transform.Position);

        // The pause button holds the whole field, roaming horses included, until the resume.
        var roamer = s.Roamers[0].Transform;
        s.Host.ClickGui(Furlong.Game.Rules.PauseButtons.PauseStyle);
        s.Host.Step(); // the pause takes hold in the frame after the click
        var held = roamer.Position;
        s.Host.StepSeconds(1f);
        // The host still steps frames while the time scale is zero; the roamer's unchanged
        // position shows that the pause holds it.
        Assert.Equal(0f, s.Engine.Time.TimeScale);
        Assert.Equal(held, roamer.Position);
        s.Host.ClickGui(Furlong.Game.Rules.PauseButtons.ResumeStyle);
        s.Host.StepSeconds(0.5f);
        Assert.NotEqual(held, roamer.Position);
    }

    [Theory]
    // The speed limits these seeds draw take the slowest (20) and the fastest (29) horse round each loop.
    [InlineData(11)]
    [InlineData(4)]
    public void The_roaming_horses_canter_round_their_loops_without_getting_stuck(int seed)
    {
        var s = Start(startFlag: 1, seed: seed);
        var field = TrainingField.Standard;
        var roamers = s.Roamers;
        Assert.Equal(field.Loops.Count, roamers.Count);
        // Collects the waypoint indices each horse has headed for; at the end the set must be as
        // large as its loop.
        var visited = roamers.Select(_ => new HashSet<int>()).ToArray();
        var wraps = new int[roamers.Count];
        var last = roamers.Select(a => a.WPindexPointer).ToArray();
        // Holds, for each horse, the place and time at which it last got more than one unit away
        // from the previous such place.
        var lastMoved = roamers.Select(a => (a.Transform.Position, 0f)).ToArray();
        float worstStall = 0, worstStray = 0;
        s.Host.StepUntil(() =>
        {
            float now = s.Engine.Time.Time;
            for (int i = 0; i < roamers.Count; i++)
            {
                var a = roamers[i];
                visited[i].Add(a.WPindexPointer);
                // An index lower than the last frame's means the horse has started its loop again,
                // as when it goes from the last waypoint back to 0.
                if (a.WPindexPointer < last[i]) wraps[i]++;
                last[i] = a.WPindexPointer;
                var p = a.Transform.Position;
                // The anchor moves only after a full unit, so a horse that jitters on the spot
                // still counts as standing.
                if (Vector3.Distance(p, lastMoved[i].Position) > 1f) lastMoved[i] = (p, now);
                worstStall = MathF.Max(worstStall, now - lastMoved[i].Item2);
                // Measures to the nearest waypoint, not to the line between two, so a horse on its
                // path still shows some stray midway. The limit of 30 has to leave room for that.
                float stray = field.Loops[i].Min(w => Vector3.Distance(w, p));
                worstStray = MathF.Max(worstStray, stray);
            }
            // Never ends early, so the horses are watched for the whole minute.
            return false;
        }, 60f);

        for (int i = 0; i < roamers.Count; i++)
        {
            Assert.Equal(field.Loops[i].Length, visited[i].Count);
            Assert.True(wraps[i] >= 2, $"horse {i} (limit {roamers[i].speedLimit}) went round its loop {wraps[i]} times in a minute");
        }
        Assert.True(worstStall < 2f, $"a roaming horse stood still for {worstStall:0.0} s");
        Assert.True(worstStray < 30f, $"a roaming horse strayed {worstStray:0.0} from its loop");
    }

    [Fact]
    public void Losing_all_health_starts_the_field_afresh_and_laps_never_end_the_run()
    {
        var s = Start(startFlag: 1, laps: 1);
        var first = s.Player;
        // Takes the first obstacle on the field as the jump to hit.
        var jump = s.Engine.FindObject(TrainingFieldBuilder.RootName)!.FindChild("obstacles")!.Transform.Children[0];
        s.Host.Step();
        for (int hit = 1; hit <= 5; hit++)
        {
            // Walk the horse into the jump and back out again, a little over a second apart.
            first.Transform.Position = jump.Position;
            s.Host.StepSeconds(0.1f);
            // Each visit must cost exactly one hit, although the horse overlaps the jump for
            // several frames.
            Assert.Equal(hit, first.h);
            first.Transform.Position = jump.Position - new Vector3(0, 0, 12f);
            s.Host.StepSeconds(1.05f);
            if (hit == 5) break;
        }
        // The old horse must not be marked as finished: running out of health replaces it with a
        // new one that has no hits and a full row of five health pictures.
        Assert.False(first.gameover);
        var again = s.Player;
        Assert.NotSame(first, again);
        Assert.Equal(0, again.h);
        Assert.Equal(5, s.Engine.FindAll<ScreenPicture>().Count(p => p.Object.Name.StartsWith(RaceHud.HealthNamePrefix)));
        Assert.DoesNotContain("health = 0", s.Engine.Log.Lines);

        // A minute of galloping, steering a little: the stored lap count plays no part on the
        // practice field, and the fence keeps the horse in.
        s.Host.HoldOn(RaceHud.RunButtonName);
        s.Host.Tilt(0.1f);
        float widest = 0;
        s.Host.StepUntil(() =>
        {
            var p = s.Player.Transform.Position;
            // Takes the larger of the two axes, since HalfSize is a limit on each: a horse at x
            // 30, z -70 counts as 70.
            widest = MathF.Max(widest, MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z)));
            return false;
        }, 60f);
        Assert.True(widest < TrainingField.Standard.HalfSize, $"the horse got {widest:0.0} from the middle, past the fence");
        Assert.False(s.Player.gameover);
        // The flag still up and time at normal speed show that the run was neither ended nor
        // paused.
        Assert.Equal(1, StoreKeys.Start.Read(s.Store));
        Assert.Equal(1f, s.Engine.Time.TimeScale);
    }

    // ---- the timed run ---------------------------------------------------------------------------

    private static readonly ControlHint[] DesktopKeys =
    {
        new("run", "W, Up", "RightTrigger, X"), new("jump", "Space", "A"), new("steer", "A, Left / D, Right", "LeftStick"),
    };

    /// <summary>Holds run and rides the run's line north, jumping on the take-off mark; a swerve to the right early on. Returns the coaching lines seen.</summary>
    private static HashSet<string> RideTheRun(Session s, TrainingRun run, Func<bool> until)
    {
        // A set, because the same coaching line is read again on many frames.
        var seen = new HashSet<string>();
        var field = TrainingField.Standard;
        var marks = s.Engine.FindAll<TakeOffMarks>()[0];
        s.Host.HoldOn(RaceHud.RunButtonName);
        float lastJump = -10;
        // Local to one call. In the timed-run test the first call ends near z -80, before the
        // swerve is due at -45, so it is the second call that swerves. Another call made beyond
        // -45 would swerve again.
        bool swerved = false;
        // Gives up after 2400 frames without reporting it, so the caller must check that its
        // condition was met.
        for (int i = 0; i < 60 * 40 && !until(); i++)
        {
            var t = s.Player.Transform;
            float z = t.Position.Z, heading = MathUtil.YawOf(t.Forward);
            // Tilts fully right until the heading reaches 25 degrees, then the other branch steers
            // back to x 0. It aims 12 units ahead on that line: at x 3, heading north, the aim is
            // about 14 degrees to the left, which clamps to full left tilt.
            if (!swerved && z > -45f) { s.Host.Tilt(heading < 25f ? 1f : 0f); swerved = heading >= 25f; }
            else s.Host.Tilt(Math.Clamp((MathUtil.YawOf(new Vector3(-t.Position.X, 0, 12f)) - heading) / 5f, -1f, 1f));
            s.Host.TouchUp(2);
            foreach (float d in run.jumps)
            {
                float ahead = field.Run.PointAt(d).Z - z;
                // Presses from half a unit before the mark up to the jump itself. The lead is
                // worked out from the current speed, and the one-second gap prevents a second
                // press for the same jump.
                if (ahead > 0 && ahead <= TakeOffMarks.LeadAt(marks.Speed) + 0.5f && s.Engine.Time.Time - lastJump > 1f)
                {
                    s.Host.HoldOn(RaceHud.JumpButtonName, finger: 2);
                    lastJump = s.Engine.Time.Time;
                }
            }
            s.Host.Step();
            seen.Add(s.Engine.FindObject(RaceSceneBuilder.TrainingCoachName)!.GetComponent<ScreenText>()!.Text);
        }
        return seen;
    }

    [Fact]
    public void The_timed_run_starts_at_its_line_ends_at_its_finish_short_of_the_fence_and_keeps_the_best_time()
    {
        // Kept in a local so that the saved result can be read back later from the same folder.
        var folder = new MemoryRecordFolder();
        var store = new MemoryStore();
        StoreKeys.Type.Write(store, RaceTypes.Training);
        StoreKeys.TopSpeed.Write(store, StoreKeys.MediumSpeed);
        StoreKeys.Language.Write(store, "en");
        var game = new GameFixture(new GameFixtureOptions
        {
            Store = store, Seed = 11, GameScenes = true,
            PrepareEngine = e => { e.Machine.Controls = DesktopKeys; RecordShelf.Use(e, folder); },
        }).Start(SceneNames.Training);
        var s = new Session { Engine = game.Engine, Host = game.Host, Store = store };
        var run = s.Engine.FindAll<TrainingRun>()[0];
        // Finds the text by name on each call, so it also works on the objects of a restarted run.
        string Text(string name) => s.Engine.FindObject(name)!.GetComponent<ScreenText>()!.Text;

        s.Host.StepSeconds(3f); // the horse stands at its place, short of the start line
        Assert.Equal("Hold W to run", Text(RaceSceneBuilder.TrainingCoachName));
        Assert.Equal("00:00.0", Text(RaceSceneBuilder.TrainingClockName));
        var seen = RideTheRun(s, run, () => run.Started);
        Assert.InRange(s.Player.Transform.Position.Z, -82.5f, -78f); // the clock starts as the nose crosses the start line
        // The coaching lines of both stretches are merged, as a hint may appear on either side of
        // the start line.
        seen.UnionWith(RideTheRun(s, run, () => run.Finished));
        Assert.True(run.Finished, "the run reaches its finish");
        Assert.Equal(0, s.Player.h);
        Assert.Contains("Jump with Space on the yellow mark", seen);
        Assert.Contains("Steer with A and D", seen);

        // Run still held: the horse runs out and stands, well short of the fence.
        float time = run.Elapsed;
        s.Host.StepSeconds(4f);
        Assert.True(s.Player.gameover);
        Assert.True(s.Player.Transform.Position.Z < TrainingField.Standard.HalfSize - 20f, $"the horse ran on to z = {s.Player.Transform.Position.Z:0.0}");
        Assert.Equal(time, run.Elapsed);
        Assert.Equal("Finish " + TrialClock.FormatTenths(time) + " · First result", Text(RaceSceneBuilder.TrainingOutcomeName));
        Assert.Equal("Hold W to ride again", Text(RaceSceneBuilder.TrainingCoachName));
        // A new record book over the same folder proves that the time was written there and not
        // just kept in memory.
        Assert.Equal(time, new RecordBook(folder, _ => { }).Training);

        // Let go and press run again: the run starts over, its best time beside the clock.
        s.Host.ReleaseAll();
        s.Host.Step();
        s.Host.HoldOn(RaceHud.RunButtonName);
        s.Host.Step(3);
        Assert.Equal("Best " + TrialClock.FormatTenths(time), Text(RaceSceneBuilder.TrainingOutcomeName));
        // The run is looked up again after the restart, and its clock is not yet going because the
        // horse has had only three frames to move.
        Assert.False(s.Engine.FindAll<TrainingRun>()[0].Started);
    }
}
