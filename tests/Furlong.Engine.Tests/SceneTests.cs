/*
 * Tests how an engine changes scenes: a load that is asked for during or between frames is carried
 * out at the end of the next completed frame, the old scene's objects are destroyed, and objects
 * marked to survive stay. Small behaviours count callbacks or request loads, and MenuAndRace
 * builds the two-scene world that several tests share. Tests register scenes and any hook first,
 * start the engine, request a load and then step the host, because nothing changes until a frame
 * has run.
 */
using System.Numerics;
namespace Furlong.Engine.Tests;

public class SceneTests
{
    private sealed class Counter : Behaviour
    {
        public int Created, Frames, Destroyed, Invoked;
        protected override void OnCreated() => Created++;
        protected override void OnFrame() => Frames++;
        protected override void OnDestroyed() => Destroyed++;
        public void Later() => Invoked++;
    }

    private sealed class Survivor : Behaviour
    {
        /// <summary>
        /// Marks the object from inside its own creation callback, so survival is already settled
        /// before the first frame.
        /// </summary>
        protected override void OnCreated() => Object.KeepAcrossSceneLoads();
    }

    private sealed class LoadsFromFrame : Behaviour
    {
        public string Target = "";
        public bool SawOldSceneAfterRequest;
        /// <summary>
        /// Asks for the load in mid-frame and looks around straight afterwards, which shows that
        /// Load only queues the change. Clearing Target keeps the request from being repeated on
        /// the next frame.
        /// </summary>
        protected override void OnFrame()
        {
            if (Target.Length == 0) return;
            Scenes.Load(Target);
            Target = "";
            SawOldSceneAfterRequest = Scenes.ActiveName == "menu" && FindObject("menu-thing") is not null;
        }
    }

    /// <summary>
    /// Builds and starts a world whose first scene, "menu", holds a plain object, a loader and a
    /// marked keeper with a child. The child carries no mark of its own, so finding it after a load
    /// shows that survival extends to children.
    /// </summary>
    private static TestWorld MenuAndRace(List<string>? hookRuns = null)
    {
        var world = new TestWorld(0.02f,
            ("menu", e =>
            {
                e.CreateObject("menu-thing").AddComponent<Counter>();
                e.CreateObject("loader").AddComponent<LoadsFromFrame>();
                var keeper = e.CreateObject("keeper");
                keeper.AddComponent<Survivor>();
                keeper.AddComponent<Counter>();
                e.CreateObject("keeper-child", keeper);
            }),
            ("race", e => e.CreateObject("race-thing").AddComponent<Counter>()));
        // The hook has to be set before Start, since Start opens the first scene and the hook runs
        // after that. Each run records the active scene and whether its objects already exist.
        if (hookRuns is not null)
            world.Engine.Scenes.StartupHook = e => hookRuns.Add($"{e.Scenes.ActiveName} {e.FindObject("menu-thing") is not null}");
        world.Engine.Start();
        return world;
    }

    [Fact]
    public void A_load_takes_effect_at_the_end_of_the_frame_and_only_marked_objects_survive()
    {
        var world = MenuAndRace();
        // Both counters are fetched before the load, because the menu object can't be found by
        // name once it is destroyed, yet its Destroyed count is still needed.
        var keeper = world.Object("keeper").GetComponent<Counter>()!;
        var menuThing = world.Object("menu-thing").GetComponent<Counter>()!;
        // Due after 0.1 s, about five frames of 0.02 s. The load comes at the end of the second
        // frame, so the call fires only if pending invokes survive along with their object.
        keeper.Invoke(nameof(Counter.Later), 0.1f);
        world.Host.Step();

        var loader = world.Object("loader").GetComponent<LoadsFromFrame>()!;
        loader.Target = "race";
        world.Host.Step();

        Assert.True(loader.SawOldSceneAfterRequest);
        Assert.Equal(("race", 1), (world.Engine.Scenes.ActiveName, world.Engine.Scenes.ActiveIndex));
        Assert.Null(world.Engine.FindObject("menu-thing"));
        Assert.Equal(1, menuThing.Destroyed);
        Assert.NotNull(world.Engine.FindObject("race-thing"));
        Assert.NotNull(world.Engine.FindObject("keeper-child"));

        world.Host.Step(5);
        // Seven frames are one before the load, the loading frame itself and five after it.
        // Created stays at 1 and Destroyed at 0, so the keeper was carried over and not rebuilt.
        Assert.Equal((1, 7, 0, 1), (keeper.Created, keeper.Frames, keeper.Destroyed, keeper.Invoked));
        // Five and not six: the new scene is built after the loading frame's callbacks, so its
        // objects get their first frame on the following step.
        Assert.Equal(5, world.Object("race-thing").GetComponent<Counter>()!.Frames);
    }

    [Fact]
    public void Reload_builds_the_current_scene_anew()
    {
        var world = MenuAndRace();
        var first = world.Object("menu-thing");
        var keeper = world.Object("keeper");
        world.Engine.Scenes.Reload();
        world.Host.Step();
        var second = world.Object("menu-thing");
        Assert.NotSame(first, second);
        Assert.Equal(1, second.GetComponent<Counter>()!.Created);
        // The marked object survives; the builder makes another one, as the game's own singletons expect.
        Assert.Contains(keeper, world.Engine.Objects);
        Assert.Equal(2, world.Engine.Objects.Count(o => o.Name == "keeper"));
        // The load done by Start counts as the first and the reload as the second.
        Assert.Equal(2, world.Engine.Scenes.LoadCount);
    }

    [Theory]
    [InlineData("nowhere", "Scene \"nowhere\" is not in the build; staying on \"menu\"")]
    [InlineData(7, "Scene index 7 is not in the build; staying on \"menu\"")]
    [InlineData(-1, "Scene index -1 is not in the build; staying on \"menu\"")]
    public void Loading_an_unknown_scene_logs_a_clear_line_and_changes_nothing(object target, string line)
    {
        var world = MenuAndRace();
        var thing = world.Object("menu-thing");
        // The theory passes a name or an index through one object parameter, and the type picks
        // the matching Load overload.
        if (target is string name) world.Engine.Scenes.Load(name); else world.Engine.Scenes.Load((int)target);
        // Gives a wrongly queued load time to happen before the state is checked.
        world.Host.Step(2);

        Assert.Contains(line, world.Engine.Log.Lines);
        // The same instance, not just the same name, proves that the menu wasn't rebuilt.
        Assert.Same(thing, world.Engine.FindObject("menu-thing"));
        Assert.Equal(("menu", 1), (world.Engine.Scenes.ActiveName, world.Engine.Scenes.LoadCount));
    }

    [Fact]
    public void The_start_up_hook_runs_once_after_the_first_scene_has_loaded()
    {
        var runs = new List<string>();
        var world = MenuAndRace(runs);
        world.Engine.Scenes.Load("race");
        world.Host.Step();
        world.Engine.Scenes.Load("menu");
        world.Host.Step();
        world.Engine.Scenes.Reload();
        world.Host.Step();
        // One entry after four loads, although "menu" is opened again twice. The "True" shows that
        // the scene's objects were in place when the hook ran.
        Assert.Equal(new[] { "menu True" }, runs);
    }

    [Fact]
    public void A_load_asked_for_by_the_start_up_hook_happens_at_the_end_of_the_first_frame()
    {
        var world = new TestWorld(0.02f, ("first", e => e.CreateObject("a")), ("health", e => e.CreateObject("b")));
        world.Engine.Scenes.StartupHook = e => { if (e.Scenes.ActiveName != "health") e.Scenes.Load("health"); };
        world.Engine.Start();
        // The hook has already asked for "health" within Start, but the request waits for a frame
        // to end.
        Assert.Equal("first", world.Engine.Scenes.ActiveName);
        world.Host.Step();
        Assert.Equal("health", world.Engine.Scenes.ActiveName);
        Assert.NotNull(world.Engine.FindObject("b"));
    }

    private sealed class CreatesOnDestroy : Behaviour
    {
        protected override void OnDestroyed() => Engine.CreateObject("left-behind");
    }

    [Fact]
    public void Objects_created_while_a_scene_is_torn_down_do_not_break_the_load()
    {
        // Two such objects are used so that creation happens more than once during the teardown.
        // The fate of the objects left behind is not checked, only that the new scene opens and
        // the old objects are gone.
        var world = new TestWorld(0.02f,
            ("a", e => { e.CreateObject("x").AddComponent<CreatesOnDestroy>(); e.CreateObject("y").AddComponent<CreatesOnDestroy>(); }),
            ("b", e => e.CreateObject("z")));
        world.Engine.Start();
        world.Engine.Scenes.Load("b");
        world.Host.Step();
        Assert.Equal("b", world.Engine.Scenes.ActiveName);
        Assert.NotNull(world.Engine.FindObject("z"));
        Assert.Null(world.Engine.FindObject("x"));
    }

    [Fact]
    public void Starting_without_any_scene_says_so()
    {
        var engine = new Engine();
        var e = Assert.Throws<InvalidOperationException>(() => engine.Start());
        Assert.Contains("no scene", e.Message);
    }

    [Fact]
    public void Starting_on_an_unknown_scene_logs_and_opens_the_first()
    {
        var world = new TestWorld(0.02f, ("first", e => e.CreateObject("a")));
        // An unknown start name falls back to the first registered scene and logs a line, whereas
        // having no scene at all throws.
        world.Engine.Start("missing");
        Assert.Equal("first", world.Engine.Scenes.ActiveName);
        Assert.Contains("Scene \"missing\" is not in the build; starting with \"first\"", world.Engine.Log.Lines);
    }

    [Fact]
    public void A_surviving_canvas_stays_over_the_canvas_of_every_later_scene()
    {
        var clicks = new List<string>();
        UiButton Button(Engine e, string name, SceneObject? parent = null)
        {
            var b = e.CreateObject(name, parent).AddComponent<UiButton>();
            b.Size = new Vector2(200, 200);
            b.AddListener(() => clicks.Add(name));
            return b;
        }
        var world = new TestWorld(0.02f,
            ("first", e =>
            {
                var popup = e.CreateObject("popup");
                // Only the parent is marked; the button survives as its child.
                popup.KeepAcrossSceneLoads();
                Button(e, "popup-button", popup);
            }),
            ("next", e => Button(e, "screen-button")));
        world.Engine.Start();
        world.Engine.Scenes.Load("next");
        world.Host.Step();

        var order = world.Engine.UiElements.Select(u => u.Object.Name).ToList();
        // Later entries in UiElements are drawn over earlier ones. The popup is older than the new
        // scene's button, so plain creation order would put it underneath.
        Assert.True(order.IndexOf("popup-button") > order.IndexOf("screen-button"), "the popup draws last");
        // Element 0 is the screen button, the lower of the two. Both buttons have the same size
        // and default placement, so its centre is covered by the popup, which alone must receive
        // the click.
        world.Host.Click(world.Engine.UiElements[0].ScreenRect.Centre);
        Assert.Equal(new[] { "popup-button" }, clicks);
    }
}
