/*
 * Fixes the order in which a frame runs its moments, and when scenes, objects and behaviours join
 * or leave it. Small behaviours append a word to a shared Trace list at each moment, and the tests
 * compare the whole list after stepping, so an extra, missing or misplaced call fails. A frame is
 * either one Step of the headless host or an Update followed by an EndFrame on the engine. Trace
 * is assigned only after AddComponent returns, so nothing that runs inside that call may use it.
 */
using System.Collections;
using System.Numerics;

namespace Furlong.Engine.Tests;

public class FrameOrderTests
{
    private sealed class Recorder : Behaviour
    {
        public List<string> Trace = null!;
        public bool LoadSecondSceneOnFrame;

        protected override void OnCreated()
        {
            // Due at 0.01 s, like the routine's wait, so with frames of 0.02 s both run in the
            // first frame and not again.
            Invoke(nameof(Due), 0.01f);
            StartRoutine(Routine());
        }

        protected override void OnBeforeFirstFrame() => Trace.Add($"first-frame pointer={Input.PointerHeld}");
        protected override void OnPhysicsStep() => Trace.Add("physics");
        protected override void OnFrame()
        {
            Trace.Add("frame");
            // Load only records the request: the trace shows this frame's gui and draw still
            // running before the recorder is destroyed and the new scene built.
            if (LoadSecondSceneOnFrame && Time.FrameCount == 2) Scenes.Load("second");
        }
        protected override void OnGui() => Trace.Add("gui");
        protected override void OnDestroyed() => Trace.Add("destroyed");

        public void Ping(string argument) => Trace.Add($"message {argument} pointer={Input.PointerHeld}");
        private void Due() => Trace.Add("invocation");

        private IEnumerator Routine()
        {
            yield return Wait.Seconds(0.01f);
            Trace.Add("routine");
        }
    }

    // A first scene whose recorder asks for the second scene in its second frame; both log to trace.
    private static TestWorld RecorderThenSecondScene(List<string> trace) => new(0.02f,
        ("first", e =>
        {
            // The flag and the trace are set while the scene is being built, before its first
            // frame.
            var r = e.CreateObject("recorder").AddComponent<Recorder>();
            r.Trace = trace;
            r.LoadSecondSceneOnFrame = true;
        }),
        ("second", e => trace.Add($"build second (active was {e.Scenes.ActiveName})")));

    [Fact]
    public void A_frame_runs_its_moments_in_order_and_a_scene_load_comes_last()
    {
        var trace = new List<string>();
        var world = RecorderThenSecondScene(trace);
        var engine = world.Engine;
        // The world was made but not started, so the hook is in place before the first frame is
        // drawn.
        engine.DrawHook = () => trace.Add($"draw in {engine.Scenes.ActiveName}");
        engine.Start();

        // Finds the object and the method by name, and waits until the next step before calling
        // Ping.
        engine.Host.PostMessage("recorder", "Ping", "hello");
        world.Host.PointerDown(new Vector2(10, 10));
        world.Host.Step();
        Assert.Equal(new[]
        {
            // The host message arrives before this frame's input is sampled.
            "message hello pointer=False", "first-frame pointer=True", "physics", "frame",
            "invocation", "routine", "gui", "draw in first",
        }, trace);

        trace.Clear();
        // The second frame asks for the load. The old scene is drawn and destroyed first, and its
        // name stays active while the new one is being built.
        world.Host.Step();
        Assert.Equal(new[]
        {
            "physics", "frame", "gui", "draw in first", "destroyed", "build second (active was first)",
        }, trace);
        Assert.Equal("second", engine.Scenes.ActiveName);
    }

    [Fact]
    public void A_host_that_draws_between_update_and_end_shows_the_frame_before_the_scene_it_asked_for()
    {
        var trace = new List<string>();
        var world = RecorderThenSecondScene(trace);
        var engine = world.Engine;
        engine.Start();
        engine.Update(0.02f);
        engine.EndFrame();
        // Drops the first frame's entries, which the test above covers, so the list holds only the
        // frame that asks for the scene.
        trace.Clear();

        engine.Update(0.02f);
        // Stands in for a host that draws by itself: Update has run everything up to gui, and the
        // first scene must still be there to draw.
        trace.Add($"draw in {engine.Scenes.ActiveName}");
        // Update and EndFrame must alternate. A second Update, like a second EndFrame below,
        // throws and runs nothing, as the exact trace shows.
        Assert.Throws<InvalidOperationException>(() => engine.Update(0.02f));
        engine.EndFrame();
        Assert.Throws<InvalidOperationException>(engine.EndFrame);

        Assert.Equal(new[] { "physics", "frame", "gui", "draw in first", "destroyed", "build second (active was first)" }, trace);
        Assert.Equal("second", engine.Scenes.ActiveName);
        engine.Update(0.02f); // the frame after goes on as usual
        engine.EndFrame();
    }

    private sealed class Named : Behaviour
    {
        public List<string> Trace = null!;
        protected override void OnFrame() => Trace.Add(Name);
        protected override void OnPhysicsStep() => Trace.Add(Name + " step");
        protected override void OnGui() => Trace.Add(Name + " gui");
    }

    [Fact]
    public void Behaviours_run_in_creation_order_and_disabled_ones_get_no_calls()
    {
        var trace = new List<string>();
        var world = TestWorld.Started(e =>
        {
            // "b" is created before "a", so that creation order and alphabetical order give
            // different results.
            var b = e.CreateObject("b");
            var a = e.CreateObject("a");
            b.AddComponent<Named>().Trace = trace;
            a.AddComponent<Named>().Trace = trace;
            // A second behaviour on the first object runs after the first one, before object "a".
            b.AddComponent<Named>().Trace = trace;
        });
        world.Host.Step();
        Assert.Equal(new[] { "b step", "b step", "a step", "b", "b", "a", "b gui", "b gui", "a gui" }, trace);

        trace.Clear();
        // Disables one of the two behaviours on "b", so "b" still appears once for each moment,
        // while "a" disappears because its whole object is inactive.
        world.Object("b").GetComponent<Named>()!.enabled = false;
        world.Object("a").SetActive(false);
        world.Host.Step();
        Assert.Equal(new[] { "b step", "b", "b gui" }, trace);
    }

    /// <summary>Sits out its frame calls until a trigger entry gives it one frame's work.</summary>
    private sealed class WakesOnEntry : Behaviour
    {
        public List<string> Trace = null!;
        /// <summary>
        /// Skipping is set after the frame's own entry, so it takes effect from the next frame;
        /// physics and gui calls go on.
        /// </summary>
        protected override void OnFrame() { Trace.Add("frame"); SkipFrameCalls = true; }
        protected override void OnPhysicsStep() => Trace.Add("step");
        protected override void OnGui() => Trace.Add("gui");
        protected override void OnTriggerEnter(Collider other) { Trace.Add("entered"); SkipFrameCalls = false; }
    }

    [Fact]
    public void A_behaviour_that_skips_frame_calls_still_gets_its_other_moments_and_a_frame_once_woken()
    {
        var trace = new List<string>();
        var world = TestWorld.Started(e =>
        {
            var gate = e.CreateObject("gate");
            gate.AddComponent<BoxCollider>().IsTrigger = true;
            gate.AddComponent<WakesOnEntry>().Trace = trace;
            var runner = e.CreateObject("runner");
            // Ten units away, so the boxes do not touch and no entry happens during the first two
            // frames.
            runner.Transform.Position = new Vector3(0, 0, 10);
            runner.AddComponent<BoxCollider>();
        });
        world.Host.Step();
        world.Host.Step();
        // The first frame has all three moments and puts the behaviour to sleep; the second lacks
        // only "frame".
        Assert.Equal(new[] { "step", "frame", "gui", "step", "gui" }, trace);

        trace.Clear();
        world.Object("runner").Transform.Position = Vector3.Zero;
        world.Host.Step();
        world.Host.Step();
        // The entry comes after the physics step and before the frame calls, so the woken
        // behaviour works in that same frame, then sleeps again in the next one.
        Assert.Equal(new[] { "step", "entered", "frame", "gui", "step", "gui" }, trace);
    }

    private sealed class Lifecycle : Behaviour
    {
        public int Created, Enabled, Disabled, FirstFrames;
        protected override void OnCreated() => Created++;
        protected override void OnEnabled() => Enabled++;
        protected override void OnDisabled() => Disabled++;
        protected override void OnBeforeFirstFrame() => FirstFrames++;
    }

    [Fact]
    public void Enabled_runs_on_every_activation_created_and_first_frame_only_once()
    {
        var world = TestWorld.Started(e =>
        {
            var parent = e.CreateObject("parent");
            e.CreateObject("child", parent).AddComponent<Lifecycle>();
        });
        var life = world.Object("child").GetComponent<Lifecycle>()!;
        world.Host.Step();
        world.Object("parent").SetActive(false);
        Assert.False(world.Object("child").ActiveInHierarchy);
        // FindObject passes over inactive objects, while the test world's Object still finds them,
        // which the lines around this one rely on.
        Assert.Null(world.Engine.FindObject("child"));
        world.Host.Step();
        world.Object("parent").SetActive(true);
        life.enabled = false;
        life.enabled = true;
        world.Host.Step();

        // Enabled three times: at the start, with the parent and by its own flag. Disabled twice:
        // with the parent and by its own flag. The later steps do not repeat the first-frame call.
        Assert.Equal((1, 3, 2, 1), (life.Created, life.Enabled, life.Disabled, life.FirstFrames));
    }

    private sealed class Spawner : Behaviour
    {
        public List<string> Trace = null!;
        protected override void OnFrame()
        {
            // Frames count from 1, so this spawns once, in the first frame.
            if (Time.FrameCount != 1) return;
            var spawned = Engine.CreateObject("spawned").AddComponent<Named>();
            spawned.Trace = Trace;
            Trace.Add("spawned");
        }
    }

    [Fact]
    public void An_object_created_during_a_frame_starts_in_the_next_frame()
    {
        var trace = new List<string>();
        var world = TestWorld.Started(e => e.CreateObject("spawner").AddComponent<Spawner>().Trace = trace);
        world.Host.Step();
        // This entry comes from the Spawner. The new object gets no gui call, although that moment
        // comes later in the same frame.
        Assert.Equal(new[] { "spawned" }, trace);
        world.Host.Step();
        // The second "spawned" is the new object's own frame entry, its name; the Spawner adds
        // nothing in frame 2.
        Assert.Equal(new[] { "spawned", "spawned step", "spawned", "spawned gui" }, trace);
    }
}
