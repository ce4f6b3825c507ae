using Furlong.Game.Records;

namespace Furlong.Game.Tests.Content;

/// <summary>
/// Every course of the list, as a definition and as a race: each must be a fair length, leave room for
/// the grid, keep its stretches apart and its jumps on the running line; each of its races must build
/// every piece along its own path and be ridden round by the computer with the lap, the checkpoints
/// and the rails holding.
/// </summary>
public class RaceCourseTests
{
    /// <summary>Units a second at full gallop on easy, medium and hard (a physics step is 0.02 s).</summary>
    private static readonly float[] Gallops = { StoreKeys.EasySpeed / 0.02f, StoreKeys.MediumSpeed / 0.02f, StoreKeys.HardSpeed / 0.02f };

    public static TheoryData<string> Courses()
    {
        var data = new TheoryData<string>();
        foreach (var c in RaceCourses.All) data.Add(c.Id);
        return data;
    }

    public static TheoryData<string> Races()
    {
        var data = new TheoryData<string>();
        foreach (var r in CourseRaces.Races) data.Add(r.Scene);
        return data;
    }

    // Whether a point on the ground lies within a rail collider's footprint.
    private static bool Holds(BoxCollider rail, Vector3 p)
    {
        var t = rail.Object.Transform;
        var local = Vector3.Transform(p - t.Position, Quaternion.Inverse(t.Rotation));
        return MathF.Abs(local.X) <= rail.Size.X * 0.5f + 0.01f && MathF.Abs(local.Z) <= rail.Size.Z * 0.5f + 0.01f;
    }

    [Fact]
    public void The_oval_is_the_first_course_and_its_races_keep_their_scenes()
    {
        Assert.Same(RaceCourses.Oval, RaceCourses.All[0]);
        Assert.Same(TrackLayout.Standard, RaceCourses.Oval.Path);
        Assert.Equal(SceneNames.Normal, CourseRaces.SceneOf(RaceCourses.Oval, RaceTypes.Ordinary));
        Assert.Equal(SceneNames.Hurdles, CourseRaces.SceneOf(RaceCourses.Oval, RaceTypes.Hurdles));
        Assert.True(RaceCourses.All.Count >= 4, "the oval and three more courses");
        Assert.Equal(RaceCourses.All.Count, RaceCourses.All.Select(c => c.Id).Distinct().Count());
        Assert.Equal(CourseRaces.Races.Count, CourseRaces.Races.Select(r => r.Scene).Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(Courses))]
    public void Each_course_is_a_fair_loop(string id)
    {
        var c = RaceCourses.Find(id)!;
        foreach (float gallop in Gallops)
        {
            float lap = c.LapLength / gallop;
            Assert.True(lap is >= 25f and <= 60f, $"{id}: a lap at full gallop ({gallop:0.0} a second) takes {lap:0.0} s");
        }
        Assert.False(string.IsNullOrWhiteSpace(c.Name.English), $"{id} has no English name");
        Assert.False(string.IsNullOrWhiteSpace(c.Name.Chinese), $"{id} has no Chinese name");
        Assert.True(c.Flat || c.Hurdles, $"{id} holds no race");
        if (c.Hurdles) Assert.NotEmpty(c.Obstacles);

        // The grid stands on the running line behind the start line, facing the way the course runs.
        foreach (var slot in StartGrid.Slots(c))
        {
            var at = c.DistanceOf(slot.Position);
            Assert.True(MathF.Abs(at.Lateral - slot.Lateral) < 0.5f, $"{id}: grid slot of horse {slot.Horse} is off its lane");
        }

        // No stretch comes near another: a point just outside either rail is nearest to where it was laid.
        for (float d = 0; d < c.LapLength; d += 5f)
            foreach (float side in new[] { -1f, 1f })
            {
                var p = c.PointAt(d, side * (c.RailLateral + 6f));
                var at = c.DistanceOf(p);
                float apart = MathF.Abs(c.Wrap(at.Distance - d + c.LapLength / 2) - c.LapLength / 2);
                Assert.True(apart < 1f && MathF.Abs(MathF.Abs(at.Lateral) - (c.RailLateral + 6f)) < 0.5f,
                    $"{id}: beside distance {d:0} another stretch of the course lies within six units of the rail");
            }

        // The jumps: in running order, clear of the start and the grid, far enough apart to land between them.
        var jumps = c.ObstacleDistances();
        for (int i = 0; i < jumps.Length; i++)
        {
            Assert.True(jumps[i] >= HurdleLayout.ClearAfterStart && jumps[i] < c.LapLength - 50f, $"{id}: jump {i} at {jumps[i]:0} stands on the start or the grid");
            if (i > 0) Assert.True(jumps[i] - jumps[i - 1] >= 60f, $"{id}: jumps {i - 1} and {i} stand {jumps[i] - jumps[i - 1]:0} apart");
            Assert.True(MathF.Abs(c.CurvatureAt(jumps[i])) <= 1f / 60f, $"{id}: jump {i} stands on a bend tighter than radius 60");
        }
    }

    [Theory]
    [MemberData(nameof(Races))]
    public void Every_race_of_every_course_builds_each_piece_along_its_own_path_and_is_ridden_round(string scene)
    {
        var race = CourseRaces.RaceOf(scene)!.Value;
        var course = race.Course;
        var store = new MemoryStore();
        StoreKeys.Language.Write(store, "en");
        StoreKeys.Laps.Write(store, 1);
        StoreKeys.TopSpeed.Write(store, StoreKeys.MediumSpeed);
        var folder = new MemoryRecordFolder();
        var game = new GameFixture(new GameFixtureOptions
        {
            Store = store, Seed = 11, FrameSeconds = 0.02f, GameScenes = true,
            PrepareEngine = e => { RecordShelf.Use(e, folder); RecordShelf.SetAutopilot(e, true); },
        }).Start(scene);
        var (engine, host) = (game.Engine, game.Host);
        Assert.Equal(race.RaceType, StoreKeys.Type.Read(store));

        // The ground pieces, under the course's root.
        var track = engine.FindObject(TrackBuilder.RootName)!;
        foreach (var piece in new[] { "ground", "surface", "infield", "rails", "start_line", "grandstands", "scenery" })
            Assert.True(track.FindChild(piece) is { } o && o.GetComponent<MeshRenderer>() is not null, $"{scene}: the course has no {piece}");

        // The rails: solid colliders on both sides all the way round, each where the rail is.
        var rails = engine.FindAll<BoxCollider>().Where(b => b.Object.Tag == RailBuilder.Tag).ToList();
        foreach (var r in rails)
            Assert.True(MathF.Abs(MathF.Abs(course.DistanceOf(r.Object.Transform.Position).Lateral) - course.RailLateral) < 0.3f, $"{scene}: a rail collider stands off the rail");
        foreach (float side in new[] { -1f, 1f })
            for (float d = 0; d < course.LapLength; d += 7f)
            {
                var p = course.PointAt(d, side * course.RailLateral);
                Assert.True(rails.Any(r => Holds(r, p)), $"{scene}: no rail at distance {d:0} on side {side}");
            }

        // The race's own pieces: markers, checkpoints, the jumps and their marks, the minimap, the cameras, the waypoints.
        Assert.Equal((int)MathF.Round(course.LapLength / TrackLayout.MarkerSpacing), engine.FindAll<test>().Count);
        var checkpoints = new[] { "checkpoint1", "checkpoint2", "checkpoint3", "checkpoint4" }.Select(engine.FindObjectIncludingInactive).ToList();
        for (int k = 0; k < 4; k++)
            Assert.True(checkpoints[k] is { } cp && MathF.Abs(course.DistanceOf(cp.Transform.Position).Distance - course.Wrap(k * course.LapLength / 4f)) < 1f,
                $"{scene}: checkpoint {k + 1} is missing or out of place");
        var jumps = engine.FindAll<BoxCollider>().Where(b => b.Object.Tag == HorseTags.Obstacle).Select(b => course.DistanceOf(b.Object.Transform.Position).Distance).OrderBy(d => d).ToArray();
        var marks = engine.FindAll<TakeOffMarks>();
        if (race.Hurdles)
        {
            Assert.Equal(course.ObstacleDistances(), jumps, (a, b) => MathF.Abs(a - b) < 0.5f);
            Assert.Single(marks);
            Assert.Equal(course.ObstacleDistances(), marks[0].hurdles);
            Assert.Equal(course.Obstacles.Count, marks[0].marks.Length);
        }
        else
        {
            Assert.Empty(jumps);
            Assert.Empty(marks);
        }
        var map = engine.FindAll<Minimap>().Single();
        Assert.Same(course.Theme is null ? course.Path : course, map.path);
        Assert.Equal(5, engine.FindAll<RaceCamera>(includeInactive: true).Count);
        Assert.All(engine.FindAll<RaceCamera>(includeInactive: true), c => Assert.Equal(course.BroadcastStand, c.standPosition));
        var opponents = engine.FindAll<automove>();
        Assert.Equal(7, opponents.Count);
        foreach (var a in opponents)
        {
            Assert.True(a.waypoints.Count >= (course.LapLength - 60f) / RaceSceneBuilder.WaypointSpacing, $"{scene}: {a.Object.Name} has {a.waypoints.Count} waypoints");
            Assert.All(a.waypoints, w => Assert.True(MathF.Abs(course.DistanceOf(w.Position).Lateral) < course.Width * 0.4f, $"{scene}: a waypoint of {a.Object.Name} lies off the course"));
        }

        // The computer rides one lap; the field goes round with it, everyone between the rails.
        move? player = null;
        var ridden = new Dictionary<Transform, (float Last, float Total)>();
        float widest = 0, widestOpponent = 0;
        for (int i = 0; i < 90f / 0.02f && player is not { gameover: true }; i++)
        {
            host.Step();
            player = engine.FindAll<move>().FirstOrDefault(m => m.Object.ActiveInHierarchy);
            if (player is null || StoreKeys.Start.Read(store) != 1) continue;
            widest = MathF.Max(widest, MathF.Abs(course.DistanceOf(player.Transform.Position).Lateral));
            foreach (var t in opponents.Select(o => o.Transform).Append(player.Transform))
            {
                var at = course.DistanceOf(t.Position);
                if (t != player.Transform) widestOpponent = MathF.Max(widestOpponent, MathF.Abs(at.Lateral));
                if (!ridden.TryGetValue(t, out var r)) { ridden[t] = (at.Distance, 0); continue; }
                float step = at.Distance - r.Last;
                if (step > course.LapLength / 2) step -= course.LapLength;
                if (step < -course.LapLength / 2) step += course.LapLength;
                ridden[t] = (at.Distance, r.Total + step);
            }
        }
        Assert.True(player is { gameover: true }, $"{scene}: the one-lap race did not end within 90 s");
        var standings = engine.FindAll<rank>().Single();
        Assert.Equal(1, standings.lapcount[0]);
        Assert.Equal(0, player!.h);
        Assert.True(ridden[player.Transform].Total >= 0.97f * course.LapLength, $"{scene}: the lap was credited after {ridden[player.Transform].Total:0} of {course.LapLength:0} units");
        Assert.True(widest < course.RailLateral, $"{scene}: the player's horse got {widest:0.0} from the centre line, past the rail");
        Assert.True(widestOpponent < course.Width / 2f, $"{scene}: an opponent got {widestOpponent:0.0} from the centre line");
        foreach (var a in opponents)
            Assert.True(ridden[a.Transform].Total > 0.7f * course.LapLength, $"{scene}: {a.Object.Name} covered {ridden[a.Transform].Total:0} of the lap while the player rode it");

        // The race's record is the course's own; the oval's keys are left alone by another course's race.
        host.StepSeconds(1f);
        Assert.NotNull(RecordShelf.For(engine).Race(scene, 1));
        // ...and it reads back from records.json under the game's own checks of its race scenes.
        var dropped = new List<string>();
        Assert.NotNull(new RecordBook(folder, dropped.Add, RecordRules.For(engine)).Race(scene, 1));
        Assert.Empty(dropped);
        if (course != RaceCourses.Oval) Assert.Null(RecordShelf.For(engine).Race(race.Hurdles ? SceneNames.Hurdles : SceneNames.Normal, 1));
    }
}
