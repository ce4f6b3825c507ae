/*
 * Checks the ghost of the best trial run: its file format, the cases in which Load turns a file
 * down, and its ride in the scene. The early tests pass a small GhostRun built by hand through a
 * folder in memory. The later ones use the nested Trial class, which lets the autopilot ride
 * course 4 and keeps its folder across a reload, so that the run saved by the first Ride is the
 * one shown after Again. Damaged files are moved aside, while those of another course length or
 * other race rules stay where they are.
 */
using Furlong.Game.Records;

namespace Furlong.Game.Tests.Records;

public sealed class GhostTests
{
    /// <summary>
    /// The headings 10 and 350 lie on either side of zero, so a blend between the last two samples
    /// must cross it.
    /// </summary>
    private static GhostRun Sample(int course = 2, float length = 300f) => new(course, length, HorseClips.Names,
    [
        new(new Vector3(0, 0, 0), 0, 0),
        new(new Vector3(0, 0, 1.3f), 10, 1),
        new(new Vector3(0.2f, 0.5f, 2.6f), 350, 3),
    ]);

    [Fact]
    public void A_ghost_file_round_trips_and_is_small()
    {
        var run = Sample();
        var bytes = run.Serialise();
        var back = GhostRun.Parse(bytes);
        Assert.Equal(run.Course, back.Course);
        Assert.Equal(run.RunLength, back.RunLength);
        Assert.Equal(run.Clips, back.Clips);
        Assert.Equal(run.Samples, back.Samples);
        // About 17 bytes a sample: a 40 s run at 25 samples a second stays under 20 kB.
        Assert.True(bytes.Length < 100 + 17 * run.Samples.Length, $"{bytes.Length} bytes");
        // Between samples the pose is interpolated, the heading the short way round.
        var half = back.At(1.5f / GhostRun.SamplesPerSecond);
        // At 1.5 sample periods the pose is midway between samples 1 and 2: z is (1.3 + 2.6) / 2 =
        // 1.95.
        Assert.True(Vector3.Distance(new Vector3(0.1f, 0.25f, 1.95f), half.Position) < 1e-5f);
        // Halfway from 10 to 350 is 0 the short way and 180 the long way; the remainder folds a
        // result of 360 to 0.
        Assert.Equal(0f, (half.Yaw + 360f) % 360f, 3);
    }

    /// <summary>
    /// Each entry turns good bytes into a bad file. Byte 4 holds the format version and byte 6 the
    /// course, here changed from 2 to 4; NaN goes over the four bytes starting nine from the end,
    /// inside the last sample. These edits work on a clone, so the input array stays as it was.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damages() => new()
    {
        { "torn", b => b[..(b.Length - 5)] },
        { "foreign", b => "PNG!xxxxxxxxxxxxxxxxxxxxxxx"u8.ToArray() },
        { "newer version", b => { var c = (byte[])b.Clone(); c[4] = GhostRun.FormatVersion + 1; return c; } },
        { "another course's", b => { var c = (byte[])b.Clone(); c[6] = 4; return c; } },
        { "a sample not a number", b => { var c = (byte[])b.Clone(); BitConverter.GetBytes(float.NaN).CopyTo(c, c.Length - 9); return c; } },
        { "trailing bytes", b => [.. b, 0, 0] },
        { "empty", _ => [] },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_or_foreign_ghost_is_ignored_with_one_line_and_kept_aside(string what, Func<byte[], byte[]> damage)
    {
        var folder = new MemoryRecordFolder();
        var log = new List<string>();
        var damaged = damage(Sample().Serialise());
        folder.Write(GhostRun.FileName(2), damaged);
        Assert.Null(GhostRun.Load(folder, 2, 300f, log.Add));
        Assert.True(log.Count == 1, what);
        Assert.Contains("ignored", log[0]);
        // The file has moved, not been copied: nothing is left under its own name, and the bytes
        // are found unchanged under the name with .damaged.
        Assert.Null(folder.Read(GhostRun.FileName(2), GhostRun.MostBytes));
        Assert.Equal(damaged, folder.Read(GhostRun.FileName(2) + ".damaged", GhostRun.MostBytes));
    }

    [Fact]
    public void A_ghost_of_another_version_of_the_course_is_not_shown_but_kept()
    {
        var folder = new MemoryRecordFolder();
        var log = new List<string>();
        folder.Write(GhostRun.FileName(2), Sample(length: 280f).Serialise());
        Assert.Null(GhostRun.Load(folder, 2, 300f, log.Add));
        // The length may differ a little: 280 against 280.2 loads, 280 against 300 does not. That
        // this second call finds the file shows the first left it in place.
        Assert.NotNull(GhostRun.Load(folder, 2, 280.2f, log.Add));
        Assert.Empty(log);
    }

    [Fact]
    public void A_ghost_ridden_under_other_race_rules_is_not_shown_but_kept_and_says_why()
    {
        var folder = new MemoryRecordFolder();
        var log = new List<string>();
        var other = new GhostRun(2, 300f, HorseClips.Names, Sample().Samples, 61.5f, [15f, 30f, 45f]) { RulesVersion = RaceRules.Version + 1 };
        Assert.Equal(RaceRules.Version + 1, GhostRun.Parse(other.Serialise()).RulesVersion);
        folder.Write(GhostRun.FileName(2), other.Serialise());
        Assert.Null(GhostRun.Load(folder, 2, 300f, log.Add, out bool otherRules));
        Assert.True(otherRules);
        Assert.Contains("race rules", Assert.Single(log));
        Assert.Null(GhostRun.Peek(folder, 2)); // nor does it make a record good
        Assert.NotNull(folder.Read(GhostRun.FileName(2), GhostRun.MostBytes));
        folder.Write(GhostRun.FileName(2), Sample().Serialise());
        Assert.Equal(RaceRules.Version, GhostRun.Load(folder, 2, 300f, log.Add)!.RulesVersion);
    }

    private sealed class Trial
    {
        public readonly GameEngine Engine;
        public readonly HeadlessHost Host;
        /// <summary>
        /// Made before the constructor body runs, which hands it to the engine; tests read it to
        /// see what was saved.
        /// </summary>
        public readonly MemoryRecordFolder Folder = new();

        public Trial(bool ghostOff = false)
        {
            var game = new GameFixture(new GameFixtureOptions
            {
                FrameSeconds = 0.02f,
                Seed = 3,
                PrepareStore = store =>
                {
                    StoreKeys.Type.Write(store, RaceTypes.TimeTrial);
                    StoreKeys.Track.Write(store, 4);
                    StoreKeys.TopSpeed.Write(store, StoreKeys.MediumSpeed);
                },
                PrepareEngine = e =>
                {
                    RecordShelf.Use(e, Folder);
                    RecordShelf.SetAutopilot(e, true);
                    if (ghostOff) RecordShelf.HoldBackGhost(e);
                },
                GameScenes = true,
            }).Start(SceneNames.TimeTrial);
            (Engine, Host) = (game.Engine, game.Host);
        }

        /// <summary>
        /// These look things up at each use, so they stay right after Again has reloaded the scene;
        /// a kept reference would point into the old one.
        /// </summary>
        public timetrial Clock => Engine.FindAll<timetrial>()[0];
        public move Player => Engine.FindAll<move>().First(m => m.Object.ActiveInHierarchy);
        public SceneObject Ghost => Engine.FindObjectIncludingInactive(RaceSceneBuilder.GhostName)!;

        /// <summary>Rides to the finish; the player's position at each trial time of the run.</summary>
        public List<(float Time, Vector3 Position, Vector3? Ghost)> Ride()
        {
            var path = new List<(float, Vector3, Vector3?)>();
            // Stops at gameover or after 6000 frames, which is 120 s.
            for (int i = 0; i < 6000 && !(Engine.FindAll<move>().FirstOrDefault(m => m.Object.ActiveInHierarchy) is { gameover: true }); i++)
            {
                Host.Step();
                // Keeps only moments with the clock running, and notes null for a hidden ghost,
                // which the caller can tell from a position.
                if (StoreKeys.Start.Read(Engine.Store) == 1 && !Clock.gameover && Clock.trialtime > 0)
                    path.Add((Clock.trialtime, Player.Transform.Position, Ghost.ActiveInHierarchy ? Ghost.Transform.Position : null));
            }
            Host.StepSeconds(2f);
            return path;
        }

        public void Again()
        {
            // The engine and its folder outlive the reload, so the new scene finds the ghost file
            // written by the ride before.
            Engine.Scenes.Reload();
            Host.Step();
            Host.Step();
        }
    }

    [Fact]
    public void The_best_run_is_kept_as_a_ghost_that_rides_its_path_in_the_next_trial_within_centimetres()
    {
        var t = new Trial();
        Assert.False(t.Ghost.ActiveInHierarchy); // no ghost before the first run
        t.Host.Step();
        Assert.False(t.Engine.FindObjectIncludingInactive("MinimapGhost")!.ActiveInHierarchy);
        var first = t.Ride();
        var bytes = t.Folder.Read(GhostRun.FileName(4), GhostRun.MostBytes);
        Assert.NotNull(bytes);
        var run = GhostRun.Parse(bytes!);
        Assert.Equal(TimeTrialCourses.Get(4).RunLength, run.RunLength);
        Assert.InRange(run.Samples.Length / GhostRun.SamplesPerSecond, t.Clock.trialtime - 0.1f, t.Clock.trialtime + 0.1f);
        // Within the recorded span (the last sample falls up to one sample period before the finish).
        float span = (run.Samples.Length - 1) / GhostRun.SamplesPerSecond;
        // Linear between samples 0.04 s apart: only where the horse changes speed within a sample
        // period (at the end of its ramp) does the ghost stray, and then by a few centimetres.
        var errors = first.Where(p => p.Time <= span).Select(p => Vector3.Distance(run.At(p.Time).Position, p.Position)).ToList();
        Assert.True(errors.Max() < 0.15f, $"the ghost strays {errors.Max():0.000} from the run");
        // Integer division: of 2000 moments, fewer than 40 may be off by more than 1 cm.
        Assert.True(errors.Count(e => e > 0.01f) < errors.Count / 50, $"{errors.Count(e => e > 0.01f)} of {errors.Count} moments more than 1 cm off");

        t.Again();
        Assert.True(t.Ghost.ActiveInHierarchy);
        Assert.Equal(run.Samples[0].Position, t.Ghost.Transform.Position); // waiting at the gate
        Assert.True(t.Engine.FindObjectIncludingInactive("MinimapGhost")!.ActiveInHierarchy); // and on the map
        var second = t.Ride();
        int compared = 0;
        foreach (var (time, _, ghost) in second)
        {
            Assert.NotNull(ghost);
            // Both rides advance by the same frame time, so their moments pair up by trial time;
            // those past the last sample are passed over.
            var same = first.FindIndex(p => MathF.Abs(p.Time - time) < 1e-4f && p.Time <= span);
            if (same < 0) continue;
            compared++;
            Assert.True(Vector3.Distance(ghost!.Value, first[same].Position) < 0.15f, $"at {time:0.00} s");
        }
        // Without this the loop could skip every moment and still pass.
        Assert.True(compared > second.Count / 2, $"{compared} of {second.Count} moments compared");
        // Every mesh of the ghost is see-through.
        var meshes = new List<MeshRenderer>();
        t.Ghost.GetComponentsInChildren(meshes, includeInactive: true);
        Assert.NotEmpty(meshes);
        Assert.All(meshes, m => Assert.True(m.Tint.A < 1f));
    }

    [Fact]
    public void Turning_the_ghost_off_keeps_it_home_but_the_records_still_keep_the_best_run()
    {
        var t = new Trial(ghostOff: true);
        t.Ride();
        Assert.NotNull(t.Folder.Read(GhostRun.FileName(4), GhostRun.MostBytes));
        t.Again();
        Assert.False(t.Ghost.ActiveInHierarchy);

        var setting = new Trial();
        // The setting in the record book must keep the ghost away just as the engine switch above
        // does; this Trial has a folder of its own.
        RecordShelf.For(setting.Engine).GhostOn = false;
        setting.Ride();
        setting.Again();
        Assert.False(setting.Ghost.ActiveInHierarchy);
    }
}
