/*
 * Checks what belongs to a single engine: its services, stored by type and made on first demand,
 * and the static Engine.Running, which names the engine at work. Both tests use two engines side
 * by side, so state leaking from one to the other would show.
 */
namespace Furlong.Engine.Tests;

public class ServicesTests
{
    private sealed class Tally { public int Count; }

    [Fact]
    public void A_service_is_made_once_per_engine_and_never_shared_between_engines()
    {
        var first = new Engine();
        var second = new Engine();
        Assert.Null(first.Services.Get<Tally>());

        int made = 0;
        // Counts its calls, so the test can tell a newly made service from one that was found.
        Tally Make(Engine e) { made++; return new Tally(); }
        var firstTally = first.Services.GetOrAdd(Make);
        firstTally.Count = 5;

        Assert.Same(firstTally, first.Services.GetOrAdd(Make));
        Assert.Same(firstTally, first.Services.Get<Tally>());
        var secondTally = second.Services.GetOrAdd(Make);
        Assert.NotSame(firstTally, secondTally);
        Assert.Equal(0, secondTally.Count);
        // Three GetOrAdd calls but two makings, one per engine; the repeat on the first engine
        // returned the stored tally.
        Assert.Equal(2, made);

        var replacement = new Tally();
        first.Services.Set(replacement);
        Assert.Same(replacement, first.Services.Get<Tally>());
        Assert.True(first.Services.Remove<Tally>());
        Assert.Null(first.Services.Get<Tally>());
        Assert.Same(secondTally, second.Services.Get<Tally>());
    }

    /// <summary>Records which engine was running while its object was created and framed.</summary>
    private sealed class RunningProbe : Behaviour
    {
        public Engine? DuringCreation, DuringFrame;
        protected override void OnCreated() => DuringCreation = Engine.Running;
        protected override void OnFrame() => DuringFrame = Engine.Running;
    }

    [Fact]
    public void The_running_engine_is_the_one_whose_start_or_frame_is_under_way_and_none_between_frames()
    {
        // Both worlds are started before either is stepped. If only Start set Running, the first
        // world's frame would not see its own engine.
        var first = TestWorld.Started(e => e.CreateObject("probe").AddComponent<RunningProbe>());
        var second = TestWorld.Started(e => e.CreateObject("probe").AddComponent<RunningProbe>());
        first.Host.Step();
        second.Host.Step();

        foreach (var world in new[] { first, second })
        {
            var probe = world.Object("probe").GetComponent<RunningProbe>()!;
            Assert.Same(world.Engine, probe.DuringCreation);
            Assert.Same(world.Engine, probe.DuringFrame);
        }
        Assert.Null(Engine.Running);
    }
}
