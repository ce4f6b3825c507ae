/*
 * Checks the computer-run horses: the idle clip before the start, the speed-up, the jump at an
 * obstacle and the way they step through waypoints. Field builds a strip with seven opponents,
 * held or released by the store's Start flag, while the other tests set up small scenes with a
 * horse or roamer and a wall or gate. Two behaviours are covered. An automove has its waypoint
 * pointer moved on by markers that refer to it, while an automove1 moves its own pointer on when a
 * wall stands before it.
 */
namespace Furlong.Game.Tests.Race;

public class OpponentTests
{
    private static readonly string[] IdleClips = { HorseClips.Idlle, HorseClips.Idle01, HorseClips.Idle02, HorseClips.Idle03 };

    /// <summary>
    /// A start of 0 holds the field in place and 1 lets it run. The extra step comes last, when the
    /// opponents and their waypoints already exist.
    /// </summary>
    private static StripFixture Field(int start, Action<RaceSceneBuilder>? extra = null) => new(
        s => StoreKeys.Start.Write(s, start),
        b =>
        {
            for (int n = 1; n <= 7; n++) b.AddOpponent(n, StripFixture.BoxHorse(b.Engine, "rig" + n));
            b.AddOpponentWaypoints(first: 10, clearBehindStart: 40);
            extra?.Invoke(b);
        });

    [Fact]
    public void Opponents_stand_on_an_idle_clip_until_the_race_runs_and_log_it_once()
    {
        var race = Field(start: 0);
        var start = race.Builder.Opponents.Select(a => a.Transform.Position).ToArray();
        race.Host.StepSeconds(2f);
        foreach (var a in race.Builder.Opponents)
        {
            // Single throws unless exactly one clip is enabled, so a horse playing two clips at
            // once fails here too.
            var idle = a.Animation!.States.Single(s => s.Enabled);
            Assert.Contains(idle.Name, IdleClips);
            Assert.Equal(0.5f, idle.Speed);
            Assert.InRange(a.speedLimit, 25, 29);
            // Being equal to its own floor makes the limit a whole number, so 25, 26, 27, 28 and
            // 29 are the values that pass.
            Assert.Equal(MathF.Floor(a.speedLimit), a.speedLimit);
        }
        Assert.Equal(start, race.Builder.Opponents.Select(a => a.Transform.Position).ToArray());
        var logged = race.Engine.Log.Lines.Where(IdleClips.Contains).ToArray();
        // Two seconds of frames leave just seven idle lines, one per horse, so a clip name logged
        // again on a later frame would fail. The next check also ties the lines to the order of
        // the opponents.
        Assert.Equal(7, logged.Length);
        Assert.Equal(race.Builder.Opponents.Select(a => a.Animation!.States.Single(s => s.Enabled).Name), logged);
    }

    [Fact]
    public void With_limit_25_the_speed_climbs_by_accel_squared_and_is_clamped_after_the_move()
    {
        var race = Field(start: 0);
        var a = race.Builder.Opponents[0];
        // One frame runs before the limit is overwritten, so a limit picked as the horse starts up
        // cannot replace the 25.
        race.Host.Step();
        a.speedLimit = 25;
        StoreKeys.Start.Write(race.Store, 1);
        var speeds = new List<float>();
        var moved = new List<float>();
        for (int i = 0; i < 45; i++)
        {
            var before = a.Transform.Position;
            race.Host.Step();
            speeds.Add(a.currentSpeed);
            moved.Add(Vector3.Distance(before, a.Transform.Position));
        }
        // Each frame adds 0.64, which is 0.8 squared, and the move already uses the new speed:
        // 0.64 * 0.02 = 0.0128 units in the first frame. After 39 frames the speed is 39 * 0.64 =
        // 24.96.
        Assert.Equal(0.64f, speeds[0], 4);
        Assert.Equal(0.64f * 0.02f, moved[0], 4);
        Assert.Equal(24.96f, speeds[38], 3);
        Assert.Equal(25f, speeds[39]);             // 25.6 for the 40th move, then clamped
        Assert.Equal(25.6f * 0.02f, moved[39], 3);
        // From here each frame starts at the clamped 25, adds 0.64 and moves at 25.64, about 0.513
        // units, before it is clamped again. The reported speed stays 25 although the horse covers
        // slightly more.
        Assert.All(moved.Skip(40), m => Assert.Equal(25.64f * 0.02f, m, 3));
        Assert.True(a.Animation!.IsPlaying(HorseClips.Gallop));
        Assert.Equal(2f, a.Animation[HorseClips.Gallop]!.Speed);
    }

    /// <summary>
    /// The rows bracket how far each behaviour looks: automove jumps at 19.5 but not at 20.5,
    /// automove1 at 17.5 but not at 18.5. An untagged wall at 10 is well within reach and must
    /// still be ignored.
    /// </summary>
    [Theory]
    [InlineData(false, 19.5f, HorseTags.Obstacle, true)]
    [InlineData(false, 20.5f, HorseTags.Obstacle, false)]
    [InlineData(false, 10f, "Untagged", false)]
    [InlineData(true, 17.5f, HorseTags.Obstacle, true)]
    [InlineData(true, 18.5f, HorseTags.Obstacle, false)]
    public void An_obstacle_within_the_look_ahead_starts_the_jump(bool roamer, float ahead, string tag, bool jumps)
    {
        ClipAnimation? anim = null;
        var race = new SceneHarness(e =>
        {
            var horse = StripFixture.BoxHorse(e, "horse");
            // The roamer steers by waypoints, so a single one 1000 units down the z axis keeps it
            // heading straight for the wall.
            if (roamer) { var r = horse.AddComponent<automove1>(); r.waypoints.Add(e.CreateObject("far").Transform); r.waypoints[0].Position = new Vector3(0, 0, 1000); }
            else horse.AddComponent<automove>();
            anim = horse.GetComponent<ClipAnimation>();
            var wall = e.CreateObject("wall");
            wall.Tag = tag;
            // The wall is 1 unit deep, so its centre sits half a unit further on and its near face
            // lies exactly at the distance under test.
            wall.Transform.Position = new Vector3(0, 0, ahead + 0.5f);
            var box = wall.AddComponent<BoxCollider>();
            box.Size = new Vector3(10, 4, 1);
        }, s => StoreKeys.Start.Write(s, 1));
        race.Engine.FindObject("horse")!.Transform.Position = Vector3.Zero;
        race.Host.Step();
        Assert.Equal(jumps, anim!.IsPlaying(HorseClips.Jump));
    }

    [Fact]
    public void A_waypoint_marker_moves_only_its_own_opponent_on_and_wraps_after_the_last()
    {
        automove? target = null;
        SceneObject? runner = null;
        var race = new SceneHarness(e =>
        {
            target = e.CreateObject("opponent3").AddComponent<automove>();
            for (int k = 0; k < 12; k++) target.waypoints.Add(e.CreateObject("point" + k).Transform);
            var gate = e.CreateObject("gate");
            gate.Transform.Position = new Vector3(0, 0, 50);
            var box = gate.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(4, 4, 1);
            // The gate carries two markers: wp3 tied to the opponent and wp1 tied to none. A
            // runner tagged wp1 must therefore pass without an error and without moving this
            // opponent on.
            gate.AddComponent<wp3>().a3 = target;
            gate.AddComponent<wp1>().a1 = null;
            runner = e.CreateObject("runner");
            runner.AddComponent<BoxCollider>().IsTrigger = true;
        });
        // Takes one frame inside the gate and one 50 units away from it. Without the second frame
        // the runner would still be inside at the next call, and that pass would not be a new
        // entry.
        void Pass(string tag)
        {
            runner!.Tag = tag;
            runner.Transform.Position = new Vector3(0, 0, 50);
            race.Host.Step();
            runner.Transform.Position = new Vector3(0, 0, 0);
            race.Host.Step();
        }
        Pass(HorseTags.PlayerProgress);
        Pass("wp1");
        Assert.Equal(0, target!.WPindexPointer);
        var seen = new List<int>();
        for (int i = 0; i < 13; i++) { Pass("wp3"); seen.Add(target.WPindexPointer); }
        // Twelve waypoints have indexes 0 to 11, so thirteen passes from 0 read 1 to 11, then 0,
        // then 1.
        Assert.Equal(Enumerable.Range(1, 11).Append(0).Append(1), seen);
    }

    [Fact]
    public void A_roamer_facing_a_wall_moves_on_at_most_once_per_spacing_and_wraps()
    {
        automove1? roamer = null;
        var race = new SceneHarness(e =>
        {
            roamer = e.CreateObject("roamer").AddComponent<automove1>();
            for (int k = 0; k < 3; k++)
            {
                var p = e.CreateObject("p" + k);
                // The waypoints share one spot behind the wall, so moving on to the next does not
                // turn the roamer away from it.
                p.Transform.Position = new Vector3(0, 0, 100);
                roamer.waypoints.Add(p.Transform);
            }
            roamer.accel = 0; // stand still in front of the wall
            var wall = e.CreateObject("wall");
            wall.Transform.Position = new Vector3(0, 0, 10);
            wall.AddComponent<BoxCollider>().Size = new Vector3(10, 4, 1);
        });
        var pointers = new List<(float Time, int Pointer)>();
        // Starting at -1 records the pointer of the first frame whatever it is. It must already be
        // 1, since the first move does not wait for the spacing.
        int last = -1;
        for (int i = 0; i < 200; i++)
        {
            race.Host.Step();
            if (roamer!.WPindexPointer != last) { last = roamer.WPindexPointer; pointers.Add((race.Engine.Time.Time, last)); }
        }
        Assert.Equal(new[] { 1, 2, 0, 1, 2 }, pointers.Take(5).Select(p => p.Pointer));
        Assert.InRange(pointers[0].Time, 0, 0.05f);
        // Moves come 0.8 s apart, with up to 0.03 s more because a move can only happen on a
        // frame.
        for (int i = 1; i < 5; i++) Assert.InRange(pointers[i].Time - pointers[i - 1].Time, 0.8f, 0.83f);
    }
}
