/*
 * Drives the checkpoint bookkeeping with hand-moved runners and checks which lap counters rise.
 * Build makes a scene with the standings, the bookkeeper, four trigger gates and one runner per
 * tag, and returns them in a Lap. Touch then carries runners onto a gate and back, one physics
 * step each way. A lap closes when gate 0 is touched after the other three. Gate 0 stays inactive
 * for the first ten seconds, so tests that need it from the outset first step 10.1 s.
 */
namespace Furlong.Game.Tests.Race;

public class CheckpointTests
{
    private sealed class Lap
    {
        public SceneHarness Race = null!;
        public rank Standings = null!;
        public checkpoint Book = null!;
        public SceneObject[] Gates = new SceneObject[4];
        public Dictionary<string, SceneObject> Runners = new();
    }

    /// <summary>Four checkpoint triggers far apart, the first under "cp", and one runner per tag.</summary>
    private static Lap Build(params string[] tags)
    {
        // Created before the harness because the callback below fills its fields while the scene
        // is being built.
        var lap = new Lap();
        lap.Race = new SceneHarness(e =>
        {
            lap.Standings = e.CreateObject("rank").AddComponent<rank>();
            var holder = e.CreateObject("cp");
            // Gates stand 100 apart and are 4 wide, so a runner placed at the centre of one is far
            // from the others. The add callback attaches the concrete component, and its result
            // comes back as CheckpointMarks, which is why the callers cast.
            CheckpointMarks Gate(int k, SceneObject? parent, Func<SceneObject, CheckpointMarks> add)
            {
                var g = e.CreateObject("gate" + k, parent);
                g.Transform.Position = new Vector3(k * 100, 0, 0);
                var box = g.AddComponent<BoxCollider>();
                box.IsTrigger = true;
                box.Size = new Vector3(4, 4, 4);
                lap.Gates[k] = g;
                return add(g);
            }
            var book = e.CreateObject("checkpoint").AddComponent<checkpoint>();
            book.cp = holder;
            book.cp1_obj = (cp1)Gate(0, holder, g => g.AddComponent<cp1>());
            book.cp2_obj = (cp2)Gate(1, null, g => g.AddComponent<cp2>());
            book.cp3_obj = (cp3)Gate(2, null, g => g.AddComponent<cp3>());
            book.cp4_obj = (cp4)Gate(3, null, g => g.AddComponent<cp4>());
            book.r = lap.Standings;
            lap.Standings.lapcount[3] = 9; // zeroed by the bookkeeper when it is created
            lap.Book = book;
            foreach (var tag in tags)
            {
                var runner = e.CreateObject("runner " + tag);
                runner.Tag = tag;
                // Runners wait 50 along Z from gate 0, whose box reaches 2 from its centre, so a
                // parked runner touches no gate.
                runner.Transform.Position = new Vector3(0, 0, 50);
                runner.AddComponent<BoxCollider>().IsTrigger = true;
                lap.Runners[tag] = runner;
            }
        });
        return lap;
    }

    /// <summary>Puts the runners on checkpoint k during the same physics step, then takes them away.</summary>
    private static void Touch(Lap lap, int checkpointIndex, params string[] tags)
    {
        // All the runners are moved before the single step, which is what makes their touches fall
        // in the same frame.
        foreach (var tag in tags) lap.Runners[tag].Transform.Position = lap.Gates[checkpointIndex].Transform.Position;
        lap.Race.Host.Step();
        foreach (var tag in tags) lap.Runners[tag].Transform.Position = new Vector3(0, 0, 50);
        // This second step runs with the runners away, so a later touch of the same gate is a new
        // arrival. A call to Touch therefore costs two steps.
        lap.Race.Host.Step();
    }

    [Theory]
    [InlineData(new[] { 1, 2, 3, 0 })]
    [InlineData(new[] { 3, 2, 1, 0 })]
    [InlineData(new[] { 2, 1, 3, 0 })]
    [InlineData(new[] { 1, 2, 1, 2, 1, 2, 3, 0 })]
    public void Touching_the_three_others_in_any_order_then_the_start_line_counts_one_lap(int[] order)
    {
        var lap = Build("head2");
        lap.Race.Host.StepSeconds(10.1f);
        // Slot 3 was given 9 in Build, so reading 0 here shows that the counters were cleared.
        Assert.Equal(0, lap.Standings.lapcount[3]);
        // Everything but the closing gate 0 is touched first. In the last case gates 1 and 2 are
        // touched three times each, and the count must still be 0 before the start line and 1
        // after it.
        foreach (int k in order.Take(order.Length - 1)) Touch(lap, k, "head2");
        Assert.Equal(0, lap.Standings.lapcount[2]);
        Touch(lap, order[^1], "head2");
        Assert.Equal(1, lap.Standings.lapcount[2]);
        // Comparing the whole array shows that "head2" raised slot 2 and no other slot.
        Assert.Equal(new[] { 0, 0, 1, 0, 0, 0, 0, 0 }, lap.Standings.lapcount);
        Assert.All(new CheckpointMarks[] { lap.Book.cp1_obj!, lap.Book.cp2_obj!, lap.Book.cp3_obj!, lap.Book.cp4_obj! },
            c => Assert.False(c.GetMark(2), "the marks are wiped when the lap counts"));
    }

    [Fact]
    public void Two_horses_completing_in_the_same_frame_both_get_their_lap_and_other_tags_count_nothing()
    {
        var lap = Build("head", "head7", "wp3");
        lap.Race.Host.StepSeconds(10.1f);
        foreach (int k in new[] { 1, 2, 3, 0 }) Touch(lap, k, "head", "head7", "wp3");
        // "head" counts in slot 0 and "head7" in slot 7, while "wp3" makes the same round and
        // leaves no count.
        Assert.Equal(new[] { 1, 0, 0, 0, 0, 0, 0, 1 }, lap.Standings.lapcount);
    }

    [Theory]
    [InlineData(new[] { 0, 1, 2, 3 })]
    [InlineData(new[] { 1, 0, 2, 3 })]
    [InlineData(new[] { 0, 3, 2, 1 })]
    public void The_start_line_touched_before_the_others_does_not_close_the_lap(int[] order)
    {
        var lap = Build("head");
        lap.Race.Host.StepSeconds(10.1f);
        foreach (int k in order) Touch(lap, k, "head");
        Assert.Equal(0, lap.Standings.lapcount[0]);
        Assert.False(lap.Book.cp1_obj!.flag11, "the early start-line mark is not kept for later");
        // One more touch of gate 0 is enough, so the marks from gates 1, 2 and 3 outlived the
        // early start-line touch.
        Touch(lap, 0, "head");
        Assert.Equal(1, lap.Standings.lapcount[0]);
    }

    [Fact]
    public void The_start_line_checkpoint_is_held_back_for_the_first_ten_seconds()
    {
        var lap = Build("head");
        Assert.False(lap.Gates[0].ActiveInHierarchy);
        for (int k = 0; k < 4; k++) Touch(lap, k, "head");
        Assert.False(lap.Book.cp1_obj!.flag11, "an inactive checkpoint sets no mark");
        Assert.Equal(0, lap.Standings.lapcount[0]);
        // The four touches above used eight steps, which come on top of these 9.7 s. The sum must
        // still be short of ten seconds, and the 0.3 s below takes it past.
        lap.Race.Host.StepSeconds(9.7f);
        Assert.False(lap.Gates[0].ActiveInHierarchy);
        lap.Race.Host.StepSeconds(0.3f);
        Assert.True(lap.Gates[0].ActiveInHierarchy);
        // Gates 1 to 3 were touched while gate 0 was held back. Their marks still count, so this
        // single touch completes the lap.
        Touch(lap, 0, "head");
        Assert.Equal(1, lap.Standings.lapcount[0]);
    }
}
