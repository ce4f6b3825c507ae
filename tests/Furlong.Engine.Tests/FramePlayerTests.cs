/*
 * Drives the engine with a scripted player that says how many recorded frames are due in a host
 * frame and how long each lasts, then compares the world's steps, frame calls, timed calls, clock
 * and drawings with that script. A second test lets a scene change cut a batch short, and a third
 * checks that a store laid over another shields it from writes. The script has to be filled and
 * set as the engine's FramePlayer before the host steps, because the counts are taken from its
 * queue during those steps.
 */
namespace Furlong.Engine.Tests;

/// <summary>
/// A frame player decides the frames: recorded frames run in full, several in one host frame with one
/// drawing; a held frame keeps the world still and runs only what keeps running while held.
/// </summary>
public class FramePlayerTests
{
    /// <summary>
    /// Hands out the queued counts one call at a time and ignores the real time passed; an empty
    /// queue answers 0, which holds the frame.
    /// </summary>
    private sealed class Script : IFramePlayer
    {
        public readonly Queue<int> Due = new();
        public float Length = 0.02f;
        public int FramesFor(float realSeconds) => Due.Count > 0 ? Due.Dequeue() : 0;
        public float NextFrame() => Length;
    }

    private sealed class World : Behaviour
    {
        public int Steps, Frames, Invoked;
        /// <summary>
        /// First due after 0.02 s and then every 0.02 s, so a recorded frame of Script.Length
        /// brings one Tick.
        /// </summary>
        protected override void OnCreated() => InvokeRepeating(nameof(Tick), 0.02f, 0.02f);
        protected override void OnPhysicsStep() => Steps++;
        protected override void OnFrame() => Frames++;
        private void Tick() => Invoked++;
    }

    private sealed class Controls : Behaviour
    {
        public int Frames;
        public override bool KeepsRunningWhenHeld => true;
        protected override void OnFrame() => Frames++;
    }

    [Theory]
    // recorded frames due in each of four host frames: the world's steps, frame calls and drawings follow them
    [InlineData(new[] { 1, 1, 1, 1 }, 4, 4)]
    [InlineData(new[] { 0, 0, 0, 0 }, 0, 4)]
    [InlineData(new[] { 3, 0, 2, 0 }, 5, 4)]
    public void Recorded_frames_run_in_full_and_a_held_frame_keeps_the_world_still(int[] due, int worldFrames, int drawings)
    {
        World world = null!;
        Controls controls = null!;
        var test = TestWorld.Started(e =>
        {
            world = e.CreateObject("world").AddComponent<World>();
            controls = e.CreateObject("controls").AddComponent<Controls>();
        });
        var engine = test.Engine;
        int drawn = 0;
        engine.DrawHook = () => drawn++;
        var script = new Script();
        foreach (var d in due) script.Due.Enqueue(d);
        engine.FramePlayer = script;
        // Read before the steps, so the check below measures the time these frames added and not
        // what start-up had put on the clock.
        double clock = engine.GameClocks.Frame;

        test.Host.Step(due.Length);

        Assert.Equal(worldFrames, world.Frames);
        Assert.Equal(worldFrames, world.Steps); // one 0.02 s step a recorded frame
        Assert.Equal(worldFrames, world.Invoked);
        Assert.Equal(worldFrames * 0.02, engine.GameClocks.Frame - clock, 5);
        // For { 3, 0, 2, 0 } this is 3 + 1 + 2 + 1 = 7, against 5 for the world.
        Assert.Equal(due.Sum(d => Math.Max(d, 1)), controls.Frames); // the controls run in every frame, the held ones too
        Assert.Equal(drawings, drawn);
    }

    private sealed class LoadsOnThirdFrame : Behaviour
    {
        public int Frames;
        protected override void OnFrame()
        {
            if (++Frames == 3) Scenes.Load("second");
        }
    }

    [Fact]
    public void A_recorded_frame_that_asks_for_another_scene_ends_the_batch_and_is_the_one_drawn()
    {
        LoadsOnThirdFrame world = null!;
        var test = new TestWorld(0.02f,
            ("first", e => world = e.CreateObject("world").AddComponent<LoadsOnThirdFrame>()),
            ("second", _ => { }));
        var engine = test.Engine;
        engine.Start();
        var drawnIn = new List<string>();
        engine.DrawHook = () => drawnIn.Add($"{engine.Scenes.ActiveName} after {world.Frames}");
        var script = new Script();
        // Five are due, but the load asked for in the third ends the batch; a fourth frame would
        // show as "after 4" in the drawn text.
        script.Due.Enqueue(5);
        engine.FramePlayer = script;

        test.Host.Step();

        Assert.Equal(new[] { "first after 3" }, drawnIn);
        Assert.Equal("second", engine.Scenes.ActiveName);
    }

    [Fact]
    public void A_store_layer_keeps_its_writes_and_leaves_the_store_below_as_it_was()
    {
        var below = new MemoryStore();
        below.SetInt("laps", 3);
        below.SetString("lang", "en");
        var layer = new LayeredStore(below);
        layer.SetInt("laps", 1);
        layer.SetFloat("speed", 0.5f);
        layer.Save();
        // "laps" and "speed" come from the layer's own values, while "lang" falls through to the
        // store below.
        Assert.Equal((1, 0.5f, "en"), (layer.GetInt("laps"), layer.GetFloat("speed"), layer.GetString("lang")));
        Assert.Equal((3, false, 0), (below.GetInt("laps"), below.HasKey("speed"), below.SaveCount));

        var engine = new Engine();
        var own = engine.Store;
        engine.LayerStore(new LayeredStore(own));
        Assert.NotSame(own, engine.Store);
        engine.LayerStore(null);
        Assert.Same(own, engine.Store);
    }
}
