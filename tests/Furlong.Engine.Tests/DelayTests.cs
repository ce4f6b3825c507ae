/*
 * Checks how a behaviour's delayed calls and routines keep time, stop and fail. Private behaviours
 * queue their work in OnCreated and count or record what runs; the tests then step a headless host
 * by frames or seconds and compare the results. Make starts a world with one Delays object named
 * "d", so its work is already queued when a test gets it, and a time scale set afterwards still
 * governs those waits. Expected counts depend on the frame length: 1/60 s by default in Make, 0.05
 * s in the tests that need several calls due in one frame.
 */
using System.Collections;
using System.Numerics;

namespace Furlong.Engine.Tests;

public class DelayTests
{
    private sealed class Delays : Behaviour
    {
        public int Fired, Ticks, GameWaitsDone, RealWaitsDone, Frames;

        protected override void OnCreated()
        {
            // Fire and WaitGame both wait 0.5 s of game time, one as an invocation and the other
            // as a routine, so the tests can expect their counters to move together.
            Invoke(nameof(Fire), 0.5f);
            InvokeRepeating(nameof(Tick), 0.1f, 0.1f);
            StartRoutine(WaitGame());
            StartRoutine(WaitReal());
            StartRoutine(EveryFrame());
        }

        public void Fire() => Fired++;
        private void Tick() => Ticks++;
        /// <summary>
        /// Exists with a parameter so that a test can ask for it by name and be refused; the
        /// delayed calls that work here name methods without parameters.
        /// </summary>
        public void TakesAnArgument(int _) { }

        private IEnumerator WaitGame()
        {
            yield return Wait.Seconds(0.5f);
            GameWaitsDone++;
        }

        private IEnumerator WaitReal()
        {
            yield return Wait.RealSeconds(0.5f);
            RealWaitsDone++;
            // A nested routine runs to its end before its caller goes on.
            yield return Nested();
            RealWaitsDone++;
        }

        private IEnumerator Nested()
        {
            yield return Wait.RealSeconds(0.5f);
            RealWaitsDone++;
        }

        private IEnumerator EveryFrame()
        {
            // Has no end of its own, so it stops only when its object is deactivated or destroyed;
            // Frames then shows whether it is still being resumed.
            while (true)
            {
                Frames++;
                yield return null;
            }
        }
    }

    private static (TestWorld World, Delays Delays) Make(float frameSeconds = 1f / 60f)
    {
        var world = TestWorld.Started(e => e.CreateObject("d").AddComponent<Delays>(), frameSeconds);
        return (world, world.Object("d").GetComponent<Delays>()!);
    }

    [Fact]
    public void At_time_scale_zero_game_waits_stand_still_and_real_waits_go_on()
    {
        var (world, d) = Make();
        world.Engine.Time.TimeScale = 0;
        world.Host.StepSeconds(2f);

        Assert.Equal((0, 0, 0), (d.Fired, d.Ticks, d.GameWaitsDone));
        // Three counts within about 1 s: WaitReal after its first 0.5 s, Nested after another 0.5
        // s, and WaitReal again once Nested has ended.
        Assert.Equal(3, d.RealWaitsDone);
        Assert.True(d.Frames > 100, "one-frame waits are resumed every frame, paused or not");
        Assert.Equal(0f, world.Engine.Time.Time);

        world.Engine.Time.TimeScale = 1;
        world.Host.StepSeconds(0.45f);
        // Game time starts from 0 here, as the pause added nothing. At 0.45 s the ticks due at
        // 0.1, 0.2, 0.3 and 0.4 s have run, while Fire and WaitGame are due at 0.5 s.
        Assert.Equal((0, 4, 0), (d.Fired, d.Ticks, d.GameWaitsDone));
        world.Host.StepSeconds(0.1f);
        // At about 0.55 s the 0.5 s mark has passed: Fire and WaitGame run once and the fifth tick
        // is added.
        Assert.Equal((1, 5, 1), (d.Fired, d.Ticks, d.GameWaitsDone));
        world.Host.StepSeconds(1f);
        Assert.Equal(1, d.Fired);
        // At about 1.55 s fifteen ticks are due, the last at 1.5 s; the range leaves room for one
        // more from frame rounding.
        Assert.InRange(d.Ticks, 15, 16);
    }

    [Fact]
    public void Time_scale_two_runs_game_waits_twice_as_fast()
    {
        var (world, d) = Make();
        world.Engine.Time.TimeScale = 2;
        // 0.3 s of real time is 0.6 s of game time at scale 2: past the 0.5 s game waits, but
        // short of the 0.5 s real wait.
        world.Host.StepSeconds(0.3f);
        Assert.Equal((1, 1), (d.Fired, d.GameWaitsDone));
        Assert.Equal(0, d.RealWaitsDone);
    }

    [Fact]
    public void Half_game_speed_runs_game_time_at_half_the_rate_and_outlasts_a_pause()
    {
        var world = TestWorld.Started(e => e.CreateObject("m").AddComponent<StepMover>().PerStep = Vector3.UnitX);
        var time = world.Engine.Time;
        time.GameSpeed = 0.5f;
        world.Host.StepSeconds(1f);
        Assert.InRange(time.Time, 0.49f, 0.51f);
        // The position counts physics steps, one unit each: about 25 in 0.5 s of game time.
        // Physics therefore slows with the game speed instead of following real time.
        Assert.InRange(world.Object("m").Transform.Position.X, 24, 26);
        // A pause sets the time scale to 0 and back to 1; the slower game stays slower.
        time.TimeScale = 0;
        world.Host.StepSeconds(1f);
        time.TimeScale = 1;
        world.Host.StepSeconds(1f);
        // 0.5 s before the pause, nothing during it and 0.5 s after it. A pause that reset the
        // game speed would give about 1.5 s.
        Assert.InRange(time.Time, 0.99f, 1.01f);
        Assert.Equal(0.5f, time.GameSpeed);
        // NaN is not kept: the speed reads back as 1, so it cannot spread into the game time.
        time.GameSpeed = float.NaN;
        Assert.Equal(1f, time.GameSpeed);
    }

    [Theory]
    [InlineData("NoSuchMethod")]
    [InlineData("TakesAnArgument")]
    public void Invoking_a_method_that_cannot_be_called_fails_at_the_call_and_names_it(string method)
    {
        var (_, d) = Make();
        var once = Assert.Throws<MissingMethodException>(() => d.Invoke(method, 1f));
        Assert.Contains(method, once.Message);
        // The message must also name the object, here 'd', so that a log reader can tell which one
        // asked for the call.
        Assert.Contains("'d'", once.Message);
        Assert.Throws<MissingMethodException>(() => d.InvokeRepeating(method, 1f, 1f));
        // A refused call must leave nothing queued under that name.
        Assert.False(d.IsInvoking(method));
    }

    [Fact]
    public void Cancelled_and_destroyed_invocations_never_run()
    {
        var (world, d) = Make();
        Assert.True(d.IsInvoking(nameof(Delays.Fire)));
        d.CancelInvoke(nameof(Delays.Fire));
        Assert.False(d.IsInvoking(nameof(Delays.Fire)));
        world.Host.StepSeconds(0.25f);
        // Ticks were due at 0.1 and 0.2 s, which also shows that cancelling Fire by name left the
        // repeating Tick alone.
        Assert.Equal(2, d.Ticks);

        d.Object.Destroy();
        world.Host.StepSeconds(1f);
        Assert.Equal((0, 2), (d.Fired, d.Ticks));
        // Empty queues show that the repeating Tick and the endless EveryFrame were removed with
        // the object, not merely skipped.
        Assert.Equal(0, world.Engine.Invocations.Count);
        Assert.Equal(0, world.Engine.Routines.Count);
    }

    private sealed class Rescheduler : Behaviour
    {
        public readonly List<(string What, float At)> Calls = new();
        protected override void OnCreated()
        {
            // Both are due at 0.1 s and First is queued first, so Second is still pending when
            // First cancels it.
            Invoke(nameof(First), 0.1f);
            Invoke(nameof(Second), 0.1f);
        }

        // Due in the same frame as Second: cancels it and asks for a later call, which may not run now.
        public void First()
        {
            Calls.Add(("first", Time.Time));
            CancelInvoke(nameof(Second));
            Invoke(nameof(Later), 1f);
        }

        public void Second() => Calls.Add(("second", Time.Time));
        public void Later() => Calls.Add(("later", Time.Time));
    }

    [Fact]
    public void An_invocation_cancelled_and_replaced_from_a_due_one_runs_neither_early_nor_twice()
    {
        var world = TestWorld.Started(e => e.CreateObject("r").AddComponent<Rescheduler>(), 0.05f);
        var r = world.Object("r").GetComponent<Rescheduler>()!;
        world.Host.StepSeconds(2f);
        Assert.Equal(new[] { "first", "later" }, r.Calls.Select(c => c.What));
        // Later counts its 1 s from the moment First ran. Calls run only on frames, so it may come
        // up to one 0.05 s frame late, hence the upper limit of 1.06.
        Assert.InRange(r.Calls[1].At - r.Calls[0].At, 0.99f, 1.06f);
        Assert.Equal(0, world.Engine.Invocations.Count);
    }

    [Fact]
    public void Routines_of_a_deactivated_object_stop()
    {
        var (world, d) = Make();
        world.Host.Step(3);
        d.Object.SetActive(false);
        // Read after the deactivation, so one more resume, then or after the object is active
        // again, would break the comparison below.
        int frames = d.Frames;
        world.Host.StepSeconds(1f);
        d.Object.SetActive(true);
        world.Host.StepSeconds(1f);
        Assert.Equal(frames, d.Frames);
        // Only three frames, about 0.05 s, had passed before the deactivation. The real wait was
        // dropped rather than paused, or it would have ended in the 2 s that follow.
        Assert.Equal(0, d.RealWaitsDone);
    }

    private sealed class Faulty : Behaviour
    {
        public int After;
        protected override void OnCreated()
        {
            // The failing call is queued before the counting one, and likewise for the routines,
            // so an error that ended the pass would keep After below 2.
            Invoke(nameof(Throw), 0.1f);
            Invoke(nameof(Count), 0.1f);
            StartRoutine(ThrowingRoutine());
            StartRoutine(CountingRoutine());
        }

        private void Throw() => throw new InvalidOperationException("boom");
        private void Count() => After++;

        private IEnumerator ThrowingRoutine()
        {
            yield return Wait.Seconds(0.1f);
            throw new InvalidOperationException("bang");
        }

        private IEnumerator CountingRoutine()
        {
            yield return Wait.Seconds(0.1f);
            After++;
        }
    }

    [Fact]
    public void A_failing_invocation_or_routine_is_logged_and_the_others_due_with_it_still_run()
    {
        // The engine is built by hand to pass this option, under which the tested errors are
        // logged and counted instead of ending the step.
        var engine = new Engine(new EngineOptions { CatchBehaviourErrors = true });
        engine.Scenes.Register("s", e => e.CreateObject("faulty").AddComponent<Faulty>());
        engine.Start();
        var host = new Headless.HeadlessHost(engine, 0.05f);
        var faulty = engine.FindObject("faulty")!.GetComponent<Faulty>()!;
        host.Step(2); // everything falls due in the second frame

        Assert.Equal(2, faulty.After);
        Assert.Equal(2, engine.BehaviourErrors);
        Assert.Contains(engine.Log.Lines, l => l.Contains("Faulty on 'faulty'") && l.Contains("boom"));
        Assert.Contains(engine.Log.Lines, l => l.Contains("Faulty on 'faulty'") && l.Contains("bang"));
        // The routine that threw is removed as well as the one that finished, so it is not resumed
        // in a later frame.
        Assert.Equal(0, engine.Routines.Count);
    }
}
